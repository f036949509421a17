using System.Text.Json;
using Engine.Core;
using Platform.Cloud.Storage;

namespace Platform.Cloud.Auth;

/// <summary>
/// This device's signed-in user, kept in "cloud-session.json" in the data folder (mode 0600) and signed with the
/// cloud's key, so it is restored on the next run and a hand-edited file cannot sign in as someone else.
/// </summary>
internal sealed class AuthSession(string dataFolder, CloudDatabase database)
{
    public const string FileName = "cloud-session.json";
    private const string Purpose = "session";

    private string FilePath => Path.Combine(dataFolder, FileName);

    /// <summary>The saved user id, or null when none is saved or the file does not check out (it is then left alone).</summary>
    public string? Load()
    {
        if (!File.Exists(FilePath)) return null;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(FilePath));
            var uid = json.RootElement.GetProperty("uid").GetString();
            var signature = Convert.FromBase64String(json.RootElement.GetProperty("signature").GetString() ?? "");
            if (!string.IsNullOrEmpty(uid) && database.Key.Verify(Purpose, signature, uid)) return uid;
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
        }
        EngineConsole.LogWarning($"CloudAuth: the saved session {FilePath} is not valid for this cloud; starting signed out.");
        return null;
    }

    public void Save(string userId)
    {
        Directory.CreateDirectory(dataFolder);
        var signature = Convert.ToBase64String(database.Key.Sign(Purpose, userId));
        PrivateFile.Write(FilePath, JsonSerializer.Serialize(new Dictionary<string, string> { ["uid"] = userId, ["signature"] = signature }));
    }

    public void Clear()
    {
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning($"CloudAuth: could not remove the saved session {FilePath}: {e.Message}");
        }
    }
}
