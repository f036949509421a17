using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Platform.Cloud.Auth;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Startup;

/// <summary>
/// The Apple sign-in, which this desktop does not offer: its button stays hidden and <see cref="Login"/> only
/// logs. The pieces of the Apple credential flow are here for platforms that have it: the secure nonce, its
/// SHA-256 and the credential login. One per run, kept across scene loads; a later one destroys its own object.
/// </summary>
public sealed class AppleSignInManager : AuthBehaviourBase
{
    /// <summary>The identity service's provider id of Apple accounts.</summary>
    public const string AppleProviderId = "apple.com";

    public const string NonceAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";

    private static Func<string, string, string, string, AuthCredential>? _oAuthCredentialFactory;
    private bool _isDuplicate;

    static AppleSignInManager() => StaticState.OnReset(() => _oAuthCredentialFactory = null);

    public static AppleSignInManager? Instance => SingleInstance<AppleSignInManager>.Instance;

    /// <summary>Whether this platform has Apple sign-in (never on this desktop).</summary>
    public static bool IsCurrentPlatformSupported => false;

    /// <summary>
    /// The identity service's OAuth credential factory (provider id, identity token, raw nonce, authorisation
    /// code); none on this desktop.
    /// </summary>
    public static Func<string, string, string, string, AuthCredential>? OAuthCredentialFactory
    {
        get => _oAuthCredentialFactory;
        set => _oAuthCredentialFactory = value;
    }

    /// <summary>The platform's Apple sign-in service; made only where the platform supports it.</summary>
    public object? appleAuthManager { get; private set; }

    protected override void Awake()
    {
        _isDuplicate = !SingleInstance<AppleSignInManager>.TryClaim(this, InstanceLifetime.Persistent);
    }

    protected override void Start()
    {
        if (!_isDuplicate && IsCurrentPlatformSupported) appleAuthManager = new object();
    }

    protected override void OnDestroy()
    {
        if (!_isDuplicate) SingleInstance<AppleSignInManager>.Release(this);
    }

    public override void Login() =>
        Logger.Log("AppleSignInManager.Login: Apple Sign In is not supported on this platform", LogLevel.Error);

    /// <summary>
    /// A nonce of <paramref name="length"/> characters of <see cref="NonceAlphabet"/>: cryptographic random bytes
    /// drawn 16 at a time, each byte below the alphabet's length picking a character, the others skipped.
    /// </summary>
    public static string GenerateSecureNonce(int length)
    {
        if (length <= 0) throw new ArgumentException("AppleSignInManager.GenerateSecureNonce: Expected nonce to have positive length");
        var nonce = new StringBuilder(length);
        var batch = new byte[16];
        while (nonce.Length < length)
        {
            RandomNumberGenerator.Fill(batch);
            foreach (var value in batch)
            {
                if (nonce.Length == length) break;
                if (value < NonceAlphabet.Length) nonce.Append(NonceAlphabet[value]);
            }
        }
        return nonce.ToString();
    }

    /// <summary>The SHA-256 of the nonce's UTF-8 bytes in lower-case hexadecimal.</summary>
    public static string GenerateSHA256NonceFromRawNonce(string rawNonce) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce)));

    /// <summary>Turns an Apple credential (its token and code as UTF-8) and the raw nonce into the identity service's credential and signs in with it.</summary>
    public Task LoginWithAppleCredential(byte[] identityToken, byte[] authorizationCode, string rawNonce)
    {
        var factory = _oAuthCredentialFactory;
        if (factory == null)
        {
            Logger.Log("AppleSignInManager.LoginWithAppleCredential: there is no OAuth credential factory on this platform", LogLevel.Error);
            return Task.CompletedTask;
        }
        var credential = factory(AppleProviderId, Encoding.UTF8.GetString(identityToken), rawNonce, Encoding.UTF8.GetString(authorizationCode));
        return LogInWithCredential(credential);
    }
}
