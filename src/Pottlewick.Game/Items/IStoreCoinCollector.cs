namespace Pottlewick.Game.Items;

/// <summary>A carrier that picks up the coins lying in the store; for any other carrier a lying coin is not there.</summary>
public interface IStoreCoinCollector
{
    void HumanPickUpInitialCash(MyObjectController cashObj);
}
