namespace Pottlewick.Engine.Storage;

/// <summary>An owner of saved fields that has work to do once its record was read (a figure to show, a damaged value to mend).</summary>
public interface IRecordLoaded
{
    void RecordLoaded();
}
