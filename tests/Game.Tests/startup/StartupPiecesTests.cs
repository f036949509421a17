/*
 * Tests four independent parts of start-up, each with its own setup. Routines must survive scene
 * loads on the first game controller, and consent must finish whether a form is needed, unneeded
 * or cannot be fetched. The start scene's bar is computed from real time alone, so that test moves
 * the clock without stepping frames. The time loader is judged by the rotation of its image and by
 * whether a tween is left after hiding.
 */
using Brewnix.Ads;
using Brewnix.Shell;
using Brewnix.Startup;
using Engine.Core;
using Platform.Ads;

namespace Game.Tests.Startup;

/// <summary>The small pieces around start-up: the persistent routine host, the consent flow, the start scene's bar, the time loader.</summary>
public sealed class StartupPiecesTests : StartupTest
{
    [Fact]
    public void A_second_game_controller_destroys_its_object_and_the_first_keeps_running_routines_across_scene_loads()
    {
        SceneManager.Register("A", _ => { });
        // Loading B creates a second controller while the first is alive, which is the duplicate
        // that has to remove itself.
        SceneManager.Register("B", _ => new SceneObject("LaterGameController").AddComponent<GameControllerScript>());
        SceneManager.LoadScene("A");
        // Shows that the rate is still unset, so the 60 read after adding the component comes from
        // the controller.
        Assert.Equal(-1, Application.TargetFrameRate);
        var first = new SceneObject("GameController").AddComponent<GameControllerScript>();
        Assert.Equal(60, Application.TargetFrameRate);
        var ticks = 0;
        _ = first.StartRoutine(Count());

        SceneManager.LoadScene("B");
        Game.StepFrames(5);

        Assert.Same(first, GameControllerScript.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Null(SceneObject.FindByName("LaterGameController"));
        // The routine advances once a frame, so five frames after the load give at least 5 only if
        // it was not stopped.
        Assert.True(ticks >= 5);

        // Never ends by itself; yielding null hands control back until the next frame.
        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// A failed update ends the flow too, but without permission to request ads; with consent not
    /// required, permission is given and no form appears.
    /// </summary>
    public static TheoryData<bool, bool, ConsentChoice?, bool, string> ConsentCases() => new()
    {
        // required, update fails, form answer, can request ads after, log line
        { false, false, null, true, "Ads consent has already been gathered or not required." },
        { true, false, ConsentChoice.Accepted, true, "Initial consent form shown." },
        { true, true, null, false, "Error updating ads consent information: " },
    };

    [Theory]
    [MemberData(nameof(ConsentCases))]
    public void The_consent_flow_always_finishes_and_announces_before_it_is_marked_done(bool required, bool updateFails, ConsentChoice? answer,
        bool canRequestAds, string logLine)
    {
        var presenter = new ScriptedConsentFormPresenter().Answer(answer);
        AdServices.Consent = new LocalAdConsentService(new LocalConsentSettings
        {
            ConsentRequired = required,
            UpdateFailure = updateFails ? ConsentErrorCode.NetworkError : null,
            FormPresenter = presenter,
        });
        // Starts as null so that an event never raised fails the check below, which accepts only
        // false: announced, and not yet marked done.
        bool? initializedWhenAnnounced = null;
        GoogleMobileAdsConsentController.AdsConsentUpdatedEvent += _ => initializedWhenAnnounced = GoogleMobileAdsConsentController.Initialized;

        new Engine.Core.SceneObject("Ads").AddComponent<AdsScript>().InitializeAds();
        Game.StepUntil(() => GoogleMobileAdsConsentController.Initialized, maxFrames: 10);

        Assert.False(initializedWhenAnnounced);
        Assert.Equal(canRequestAds, GoogleMobileAdsConsentController.CanRequestAds);
        // The form appears once, and only when consent is required and the update succeeded.
        Assert.Equal(required && !updateFails ? 1 : 0, presenter.Shown.Count);
        Assert.Contains(Log.Lines, l => l.Message.StartsWith(logLine));
        Game.StepFrames(3);
        // The ads service starts after the flow is done, and stays off where ads may not be
        // requested.
        Assert.Equal(canRequestAds, AdServices.Ads.IsInitialized);
    }

    /// <summary>
    /// 10 / 50 = 0.2 and 19 / 50 = 0.38; 45 / 50 would be 0.9 and is capped at 0.4.
    /// </summary>
    [Theory]
    [InlineData(10, 0.2f)]
    [InlineData(19, 0.38f)]
    [InlineData(45, 0.4f)]
    public void The_start_scene_bar_shows_a_fiftieth_per_real_second_up_to_four_tenths(double seconds, float expected)
    {
        Game.Host.AdvanceRealtime(seconds);
        Assert.Equal(expected, StartSceneController.GetStartSceneLoadProgress(), 3);
    }

    [Fact]
    public void The_time_loader_spins_while_shown_and_switches_off_after_hiding()
    {
        PersistentPopupLayer.Create();
        var loader = TimeLoaderPopup.Instance!;

        loader.ShowLoader();
        Game.StepSeconds(0.5);
        var turned = loader.loaderImage!.Transform.LocalRotation;
        Game.StepSeconds(0.5);

        Assert.True(loader.content!.ActiveSelf);
        // About -90 degrees after half a second and -180 after a full one, so the image turns at a
        // steady half turn per second.
        Assert.InRange(turned, -100f, -80f);
        Assert.InRange(loader.loaderImage.Transform.LocalRotation, -190f, -170f);

        loader.HideLoader();
        Game.StepSeconds(0.3);
        Assert.False(loader.content.ActiveSelf);
        // Nothing left to kill means the endless spin was stopped by hiding and does not run on
        // behind the inactive content.
        Assert.Equal(0, Engine.Tweening.Tweens.Kill(loader.loaderImage));
    }
}
