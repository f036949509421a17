/*
 * Drives the account screen through a headless game's keyboard and taps and reads its answer from
 * the task AskAsync returned, then checks the Apple nonce helpers as plain functions. A null
 * answer means that the player cancelled or that another screen took over. The dialog tests start
 * from Ask and must dispose the game it hands back.
 */
using Brewnix.Startup;
using Platform.Cloud.Auth;
using TestSupport;

namespace Game.Tests.Startup.SignIn;

/// <summary>The account screen's answers and the Apple credential's nonce helpers.</summary>
public sealed class AccountDialogTests
{
    /// <summary>
    /// Opens the screen and steps 15 frames so that it can take input; the answer is still pending
    /// on return, and the caller owns the game.
    /// </summary>
    private static (HeadlessGame Game, Task<string?> Answer) Ask(AuthProvider provider = AuthProvider.Google)
    {
        var game = new HeadlessGame();
        var answer = AccountDialog.AskAsync(provider);
        game.StepFrames(15);
        return (game, answer);
    }

    [Theory]
    [InlineData("  ann  ", "ann")]
    [InlineData("Zoë's café", "Zoë's café")]
    [InlineData("tab\there\nnew", "tabherenew")]
    public void The_name_is_answered_trimmed_without_control_characters(string typed, string expected)
    {
        var (game, answer) = Ask();
        using (game)
        {
            game.Device.TypeText(typed);
            game.Step();
            game.Tap(AccountDialog.Open!.SceneObject.FindDeep("SignInButton")!);

            Assert.Equal(expected, game.Run(answer));
            // The answer may arrive before the screen has gone, so its closing gets half a second.
            game.StepSeconds(0.5);
            Assert.Null(AccountDialog.Open);
        }
    }

    [Fact]
    public void The_name_is_bounded_and_a_blank_one_cannot_be_sent()
    {
        var (game, answer) = Ask();
        using (game)
        {
            var dialog = AccountDialog.Open!;
            game.Device.TypeText("   ");
            game.Step();
            Assert.False(dialog._signInButton!.Interactable);
            // Calls the handler past the disabled button: the dialog itself must refuse a blank
            // name too and leave the answer pending.
            dialog.SignIn();
            Assert.False(answer.IsCompleted);

            // More characters than the limit allows; the field has to cut the text at exactly
            // MaxAccountNameLength.
            game.Device.TypeText(new string('x', 200));
            game.Step();
            Assert.Equal(AccountDialog.MaxAccountNameLength, dialog._nameField!.Text.Length);
            Assert.True(dialog._signInButton.Interactable);
        }
    }

    [Fact]
    public void Cancel_answers_nothing_and_a_second_screen_cancels_the_first()
    {
        var (game, first) = Ask();
        using (game)
        {
            // Only one screen can be open, so asking again completes the first task with null
            // instead of leaving its caller waiting.
            var second = AccountDialog.AskAsync(AuthProvider.Facebook);
            game.Step();
            Assert.Null(game.Run(first));
            Assert.Equal(AuthProvider.Facebook, AccountDialog.Open!.Provider);

            game.Tap(AccountDialog.Open.SceneObject.FindDeep("CancelButton")!);
            Assert.Null(game.Run(second));
        }
    }

    /// <summary>
    /// Covers the shortest length, a usual one, and one far longer than the 64-character alphabet,
    /// where characters have to repeat.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(32)]
    [InlineData(500)]
    public void A_nonce_has_the_length_asked_for_from_the_alphabet(int length)
    {
        var nonce = AppleSignInManager.GenerateSecureNonce(length);
        Assert.Equal(length, nonce.Length);
        Assert.All(nonce, c => Assert.Contains(c, AppleSignInManager.NonceAlphabet));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_nonce_without_positive_length_is_refused(int length)
    {
        var error = Assert.Throws<ArgumentException>(() => AppleSignInManager.GenerateSecureNonce(length));
        Assert.Equal("AppleSignInManager.GenerateSecureNonce: Expected nonce to have positive length", error.Message);
    }

    [Fact]
    public void The_nonce_hash_is_lower_case_sha256_hex()
    {
        Assert.Equal(64, AppleSignInManager.NonceAlphabet.Length);
        // The expected text is the well-known SHA-256 test value for "abc", so it checks the
        // helper against the standard and not against itself.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", AppleSignInManager.GenerateSHA256NonceFromRawNonce("abc"));
    }
}
