namespace Engine.Assets;

/// <summary>The load of one asset from a bundle; hands out the asset once done.</summary>
public abstract class LoadAssetOperation : LoadOperation
{
    /// <summary>The bundle asked.</summary>
    public abstract string BundleName { get; }

    /// <summary>The asset asked.</summary>
    public abstract string AssetName { get; }

    /// <summary>The kind asked.</summary>
    public abstract AssetKind Kind { get; }

    /// <summary>The loaded asset, or null while loading and after a failure.</summary>
    public abstract object? Asset { get; }

    /// <summary>The asset as T when it was found with the requested kind and is a T; otherwise null.</summary>
    public T? GetAsset<T>() where T : class => IsDone ? Asset as T : null;
}
