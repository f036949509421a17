using Engine.Core;
using Engine.UI;

namespace TestSupport;

/// <summary>Taps on widgets as a player makes them, refusing a tap that the widget itself would not get.</summary>
public sealed partial class HeadlessGame
{
    /// <summary>
    /// Taps the centre of a widget through the engine's input, after checking that the tap reaches it (the
    /// UI raycast there returns the widget or a child of it); fails the test naming what takes the tap instead,
    /// or why the widget is not shown there. A frame runs first, so the tap lands on the screen as last drawn
    /// (a player never taps in the frame that changed it). A clear tap area ("tap anywhere") may be tapped too.
    /// </summary>
    public void TapWidget(SceneObject widget)
    {
        Step();
        var reach = TapReach.Of(widget, evenIfClear: true);
        switch (reach.Outcome)
        {
            case TapReach.Outcome.NotShown:
                throw new Xunit.Sdk.XunitException($"{TapReach.PathOf(widget)} is not shown at its centre ({reach.Note}), so a player cannot tap it.");
            case TapReach.Outcome.Taken:
                throw new Xunit.Sdk.XunitException("A tap does not reach " + reach.Describe(widget) + ".");
        }
        Tap(reach.Centre);
    }

    /// <inheritdoc cref="TapWidget(SceneObject)"/>
    public void TapWidget(SceneBehaviour widget) => TapWidget(widget.SceneObject);
}
