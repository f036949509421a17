/*
 * Stands in for both ends of the link flow: the device service that raises links and a processor
 * asset that consumes them. A test sends URLs through the service, steers the processor with
 * delegates and reads the recorded payloads afterwards.
 */
using System.Text.Json.Serialization;
using Platform.Device.DeepLinks;
using Quorvanta.UniversalLinks.Runtime;

namespace Framework.Tests.universallinks;

/// <summary>The device's deep links as the test hands them over.</summary>
internal sealed class FakeDeepLinks : IDeepLinkService
{
    public string AbsoluteUrl { get; set; } = "";

    public event Action<string>? DeepLinkActivated;

    public int SubscriberCount => DeepLinkActivated?.GetInvocationList().Length ?? 0;

    public void Deliver(string url) => DeepLinkActivated?.Invoke(url);
}

/// <summary>A processor asset that accepts links whose first segment is its "_path" and answers as the test says.</summary>
internal sealed class ScriptedLinkProcessor : UniversalLinkProcessor
{
    [JsonInclude] public string _path = "";

    [JsonIgnore] public Func<UniversalLinkPayload, Task<bool>> Answer = _ => Task.FromResult(true);
    [JsonIgnore] public Func<UniversalLinkPayload, bool>? Accepts;
    [JsonIgnore] public readonly List<UniversalLinkPayload> Asked = new();
    [JsonIgnore] public readonly List<UniversalLinkPayload> Processed = new();

    public override bool CanProcessUniversalLink(UniversalLinkPayload universalLinkPayload)
    {
        // Recorded before answering, so a throwing Accepts still leaves an entry.
        Asked.Add(universalLinkPayload);
        // Accepts decides alone when set, even with false; only a null delegate falls through to
        // the path check, which tests the length before reading the first segment.
        return Accepts?.Invoke(universalLinkPayload) ?? (universalLinkPayload.Path.Length > 0 && universalLinkPayload.Path[0] == _path);
    }

    public override Task<bool> ProcessUniversalLink(UniversalLinkPayload universalLinkPayload)
    {
        Processed.Add(universalLinkPayload);
        return Answer(universalLinkPayload);
    }
}
