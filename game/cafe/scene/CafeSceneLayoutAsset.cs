using System.Numerics;
using Engine.Assets;

namespace Brewnix.Cafe;

/// <summary>
/// Where everything of the cafe picture sits (<c>config/cafe/scene.json</c>), in world units: the view's
/// bounds, the building's layers, every zone's room, fog and button place, every interior item's look
/// (its parts), button place and build-effect places, the tap decorations and the parallax layers.
/// </summary>
public class CafeSceneLayoutAsset
{
    public const string DefaultPath = "config/cafe/scene.json";

    public float[] bounds = [-12, -12, 24, 34];
    public float cameraSize = 9.6f;
    public float minCameraSize = 6f;
    public float maxCameraSize = 13.5f;
    public string background = "#BFE6F5";
    public SpriteLayout[] building = [];
    public ZoneLayout[] zones = [];
    public Dictionary<string, ItemLayout> items = new(StringComparer.Ordinal);
    public DecorationLayout[] decorations = [];
    public ParallaxLayout[] parallax = [];

    public Engine.Rendering.Rect Bounds => new(bounds[0], bounds[1], bounds[2], bounds[3]);

    public static CafeSceneLayoutAsset Load(string path = DefaultPath) => Assets.Load<CafeSceneLayoutAsset>(path);

    /// <summary>One picture: its sprite, centre, the size of its longer side (or the exact width and height) and drawing order.</summary>
    public class SpriteLayout
    {
        public string sprite = "";
        public float[] position = [0, 0];
        public float size;
        public float[]? stretch;
        public int order;
        public bool flip;
        public float rotation;

        public Vector2 Position => At(position);
    }

    /// <summary>A zone's room: its background, fog clouds and the place of its zone button.</summary>
    public class ZoneLayout
    {
        public string zoneId = "";
        public SpriteLayout room = new();
        public float[] buyHolder = [0, 0];
        public SpriteLayout[] fog = [];
    }

    /// <summary>An interior item's look (its parts, animated one by one), its button place and its build-effect places.</summary>
    public class ItemLayout
    {
        public float[] buyHolder = [0, 0];
        public SpriteLayout[] parts = [];
        public float[][] effects = [];
    }

    /// <summary>A tap decoration: "burst", "generate", "scale" or "switch", with its picture and effect.</summary>
    public class DecorationLayout
    {
        public string kind = "";
        public SpriteLayout look = new();
        public string effect = "";
        public string[] popSprites = [];
        public bool wiggle;
    }

    /// <summary>A parallax layer of depth class "Speed1", "Speed3" or "Speed5".</summary>
    public class ParallaxLayout
    {
        public string speed = "Speed1";
        public SpriteLayout look = new();
    }

    public static Vector2 At(float[]? xy) => xy is { Length: >= 2 } ? new Vector2(xy[0], xy[1]) : Vector2.Zero;
}
