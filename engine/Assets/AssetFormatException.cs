namespace Engine.Assets;

/// <summary>A data asset exists but its JSON does not have the shape of the type asked for.</summary>
public sealed class AssetFormatException : Exception
{
    public AssetFormatException(string assetPath, string fullPath, string message, Exception? inner)
        : base(message, inner)
    {
        AssetPath = assetPath;
        FullPath = fullPath;
    }

    /// <summary>The path relative to the assets folder, as the caller gave it.</summary>
    public string AssetPath { get; }

    public string FullPath { get; }
}
