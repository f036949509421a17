using System.Text.Json.Serialization;
using Engine.Assets;
using Engine.Core;

namespace Quorvanta.Build.Runtime;

public enum RuntimeEnvironment
{
    Integration = 0,
    Production = 1,
}

/// <summary>
/// What differs between builds and platforms: service environments, sign-in client identifiers, ad units
/// the universal-link domain and path prefix, and the support address. A read-only data asset at <see cref="AssetPath"/>.
/// </summary>
public sealed class AppConfig
{
    public const string AssetPath = "Quorvanta/Build/AppConfig";

    private static AppConfig? _instance;

    [JsonInclude] private RuntimeEnvironment _firebaseEnvironment = RuntimeEnvironment.Integration;
    [JsonInclude] private RuntimeEnvironment _purchasingEnvironment = RuntimeEnvironment.Integration;
    [JsonInclude] private string _firebaseWebClientId_Android = "";
    [JsonInclude] private string _firebaseWebClientId_iOS = "";
    [JsonInclude] private string _firebaseWebClientId_Desktop = "";
    [JsonInclude] private string _admobRewardedAdUnit_Android = "";
    [JsonInclude] private string _admobRewardedAdUnit_iOS = "";
    [JsonInclude] private string _admobInterstitialAdUnit_Android = "";
    [JsonInclude] private string _admobInterstitialAdUnit_iOS = "";
    [JsonInclude] private string _admobBannerAdUnit_Android = "";
    [JsonInclude] private string _admobBannerAdUnit_iOS = "";
    [JsonInclude] private string _admobSampleRewardedAdUnit = "";
    [JsonInclude] private string _admobSampleInterstitialAdUnit = "";
    [JsonInclude] private string _admobSampleBannerAdUnit = "";
    [JsonInclude] private string _universalLinksDomain = "";
    [JsonInclude] private string _universalLinksPathPrefix = "/game";
    [JsonInclude] private string _supportEmail = "";

    static AppConfig() => StaticState.OnReset(() => _instance = null);

    /// <summary>The configuration asset, loaded on first use and kept; none when the asset is missing or
    /// malformed (the latter is logged by the asset loader).</summary>
    public static AppConfig? Instance
    {
        get
        {
            if (_instance == null && Assets.TryLoad<AppConfig>(AssetPath, out var loaded)) _instance = loaded;
            return _instance;
        }
    }

    [JsonIgnore] public RuntimeEnvironment FirebaseEnvironment => _firebaseEnvironment;
    [JsonIgnore] public RuntimeEnvironment PurchasingEnvironment => _purchasingEnvironment;

    /// <summary>The web client identifier for sign-in on the running platform.</summary>
    [JsonIgnore]
    public string FirebaseWebClientId => Application.Platform switch
    {
        "iOS" => _firebaseWebClientId_iOS,
        "Android" => _firebaseWebClientId_Android,
        _ => _firebaseWebClientId_Desktop,
    };

    [JsonIgnore] public string AdmobRewardedAdUnit_Android => _admobRewardedAdUnit_Android;
    [JsonIgnore] public string AdmobRewardedAdUnit_iOS => _admobRewardedAdUnit_iOS;
    [JsonIgnore] public string AdmobInterstitialAdUnit_Android => _admobInterstitialAdUnit_Android;
    [JsonIgnore] public string AdmobInterstitialAdUnit_iOS => _admobInterstitialAdUnit_iOS;
    [JsonIgnore] public string AdmobBannerAdUnit_Android => _admobBannerAdUnit_Android;
    [JsonIgnore] public string AdmobBannerAdUnit_iOS => _admobBannerAdUnit_iOS;

    /// <summary>The ad network's published sample units, used where a configured unit is empty.</summary>
    [JsonIgnore] public string AdmobSampleRewardedAdUnit => _admobSampleRewardedAdUnit;
    [JsonIgnore] public string AdmobSampleInterstitialAdUnit => _admobSampleInterstitialAdUnit;
    [JsonIgnore] public string AdmobSampleBannerAdUnit => _admobSampleBannerAdUnit;

    /// <summary>The host part that marks a universal link of this app.</summary>
    [JsonIgnore] public string UniversalLinksDomain => _universalLinksDomain;

    /// <summary>The path prefix removed from such a link before its path is read.</summary>
    [JsonIgnore] public string UniversalLinksPathPrefix => _universalLinksPathPrefix;

    /// <summary>The address support mail goes to.</summary>
    [JsonIgnore] public string SupportEmail => _supportEmail;
}
