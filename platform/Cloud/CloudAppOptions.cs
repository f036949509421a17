using Engine.Core;

namespace Platform.Cloud;

/// <summary>Options of one <see cref="CloudApp"/>: which cloud it talks to and which device (data folder) it runs on.</summary>
public sealed record CloudAppOptions
{
    public const string DefaultProjectId = "brewnix-local";

    public string ProjectId { get; init; } = DefaultProjectId;

    /// <summary>The shared cloud: database, signing key.</summary>
    public required string CloudFolderPath { get; init; }

    /// <summary>This device: the signed-in session, the analytics and crash-report files.</summary>
    public required string DataFolderPath { get; init; }

    /// <summary>Seed documents published into a new cloud; none when null.</summary>
    public string? SeedFolderPath { get; init; }

    /// <summary>The folder "assets/serverdata" next to the executable.</summary>
    public static string DefaultSeedFolderPath => Path.Combine(AppContext.BaseDirectory, "assets", "serverdata");

    /// <summary>The engine's data folder, <see cref="CloudFolder.Path"/> and the shipped seed documents.</summary>
    public static CloudAppOptions CreateDefault() => new()
    {
        CloudFolderPath = CloudFolder.Path,
        DataFolderPath = DataFolder.Path,
        SeedFolderPath = DefaultSeedFolderPath,
    };
}
