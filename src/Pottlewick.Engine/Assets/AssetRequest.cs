namespace Pottlewick.Engine.Assets;

/// <summary>An asset asked for by name; it completes on the main loop at the end of a frame.</summary>
public sealed class AssetRequest<T>
    where T : class
{
    internal AssetRequest(string name) => Name = name;

    public string Name { get; }

    public AssetStatus Status { get; internal set; } = AssetStatus.Loading;

    public T? Asset { get; internal set; }

    public bool IsDone => Status != AssetStatus.Loading;

    public event Action<AssetRequest<T>>? Completed;

    internal void Complete(T? asset)
    {
        Asset = asset;
        Status = asset is null ? AssetStatus.Missing : AssetStatus.Ready;
        Completed?.Invoke(this);
    }
}
