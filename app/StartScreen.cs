/*
 * Draws the title card from scratch on each Draw call, back to front, with positions and sizes
 * taken as fractions of the current screen so that it follows any resolution.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Brewnix.App;

/// <summary>The title card shown while the game's scenes are being put together.</summary>
internal sealed class StartScreen : EngineSystem
{
    private static readonly Color Cream = Color.FromHex("#FFF6E9");
    private static readonly Color Coffee = Color.FromHex("#6B4226");
    private static readonly Color Mint = Color.FromHex("#9ED9C3");
    private static readonly Color Pink = Color.FromHex("#F6B8C2");

    protected override void Draw(IRenderer r)
    {
        float w = r.ScreenWidth, h = r.ScreenHeight;
        r.Clear(Cream);
        r.FillRect(0, 0, w, h * 0.28f, Mint);
        r.FillRoundedRect(w * 0.1f, h * 0.36f, w * 0.8f, h * 0.22f, w * 0.06f, Color.White);
        var titleSize = w * 0.14f;
        var title = "Brewnix";
        var size = r.MeasureText(title, titleSize);
        r.DrawText(title, new Vector2((w - size.X) / 2, h * 0.40f), titleSize, Coffee);
        var sub = "a cosy merge cafe";
        var subSize = w * 0.05f;
        var s = r.MeasureText(sub, subSize);
        // Placed below the title's measured height plus 2% of the screen height, so a larger title
        // pushes it down.
        r.DrawText(sub, new Vector2((w - s.X) / 2, h * 0.40f + size.Y + h * 0.02f), subSize, Pink * new Color(0.8f, 0.6f, 0.6f));
        // Maps the sine from -1..1 to 0..1, one cycle about every 2.1 seconds; the bar below
        // therefore blends at most 30% from Mint towards Coffee.
        var pulse = 0.5f + 0.5f * MathF.Sin(GameTime.UnscaledTime * 3f);
        r.FillRoundedRect(w * 0.3f, h * 0.7f, w * 0.4f, h * 0.06f, h * 0.03f, Color.Lerp(Mint, Coffee, pulse * 0.3f));
    }
}
