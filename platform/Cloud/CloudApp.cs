using Engine.Async;
using Engine.Core;
using Microsoft.Data.Sqlite;
using Platform.Cloud.Auth;
using Platform.Cloud.Storage;
using Platform.Cloud.Store.Seeding;
using Platform.Cloud.Store;
using Platform.Cloud.Telemetry;

namespace Platform.Cloud;

/// <summary>
/// The embedded cloud as one device sees it: the authentication service, the document store (with the client
/// access rules), analytics and crash reports, all over one cloud folder. The game runs the dependency check
/// once at start-up and uses the services only when it answered <see cref="DependencyStatus.Available"/>.
/// </summary>
public sealed class CloudApp : IDisposable
{
    private static CloudApp? _defaultInstance;

    private readonly CloudDatabase _database;

    static CloudApp() => StaticState.OnReset(() =>
    {
        _defaultInstance?.Dispose();
        _defaultInstance = null;
    });

    private CloudApp(CloudAppOptions options)
    {
        Options = options;
        // Also without a seed folder: the seeder keeps templated documents expanded ahead.
        var seeder = new ServerDataSeeder(options.SeedFolderPath);
        _database = new CloudDatabase(options.CloudFolderPath, seeder.Seed);
        CredentialIssuer = new CredentialIssuer(_database);
        Auth = new CloudAuth(_database, options.DataFolderPath, CredentialIssuer);
        Store = new DocumentStore(_database, new ClientAccessRules(() => Auth.CurrentUser?.UserId));
        Analytics = new AnalyticsService(options.DataFolderPath);
        CrashReports = new CrashReportService(options.DataFolderPath);
    }

    /// <summary>The app of this process, made from <see cref="CloudAppOptions.CreateDefault"/> on first use unless one was set.</summary>
    public static CloudApp DefaultInstance
    {
        get => _defaultInstance ??= Create(CloudAppOptions.CreateDefault());
        set => _defaultInstance = value ?? throw new ArgumentNullException(nameof(value));
    }

    public CloudAppOptions Options { get; }

    public CloudAuth Auth { get; }

    public DocumentStore Store { get; }

    /// <summary>Issues provider credentials for the local identity provider (the desktop's sign-in dialog).</summary>
    public CredentialIssuer CredentialIssuer { get; }

    public AnalyticsService Analytics { get; }

    public CrashReportService CrashReports { get; }

    /// <summary>When set, the dependency check answers this status without looking at the cloud folder (tests).</summary>
    public DependencyStatus? SimulatedDependencyStatus { get; set; }

    public static CloudApp Create(CloudAppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.ProjectId);
        return new CloudApp(options);
    }

    /// <summary>
    /// Makes sure the cloud can be used: creates the cloud folder, database and key when missing (publishing the
    /// seed documents into a new cloud), checks them, and restores this device's signed-in user. Never throws;
    /// a problem is logged on the engine console and answered with its status. Damaged files are left untouched.
    /// </summary>
    public async Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (SimulatedDependencyStatus is { } simulated) return simulated;
        try
        {
            await WorkerTasks.Run(() =>
            {
                _database.EnsureCreated();
                _ = _database.Key;
            });
            await Auth.RestoreSessionAsync();
            return DependencyStatus.Available;
        }
        catch (Exception e)
        {
            var status = StatusOf(e);
            EngineConsole.LogError($"CloudApp: the cloud in {Options.CloudFolderPath} cannot be used ({status}): {e.Message}");
            return status;
        }
    }

    public void Dispose()
    {
        _database.Dispose();
        Analytics.Dispose();
        CrashReports.Dispose();
    }

    private static DependencyStatus StatusOf(Exception error) => error switch
    {
        UnauthorizedAccessException => DependencyStatus.UnavailablePermission,
        SqliteException { SqliteErrorCode: 3 or 8 or 23 } => DependencyStatus.UnavailablePermission,
        SqliteException { SqliteErrorCode: 11 or 26 } => DependencyStatus.UnavailableInvalid,
        CloudKeyException => DependencyStatus.UnavailableInvalid,
        CloudSchemaException => DependencyStatus.UnavailableUpdateRequired,
        SqliteException { SqliteErrorCode: 14 } or DirectoryNotFoundException or IOException => DependencyStatus.UnavailableMissing,
        _ => DependencyStatus.UnavailableOther,
    };
}
