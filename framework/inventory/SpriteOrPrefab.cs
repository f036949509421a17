namespace Quorvanta.Inventory.Runtime;

/// <summary>
/// An item's picture: a sprite, a scene object built for the caller to show it (the caller owns it), or
/// none. Held untyped until the engine's sprite and scene-object types exist.
/// </summary>
public readonly struct SpriteOrPrefab
{
    private SpriteOrPrefab(object? sprite, object? sceneObject)
    {
        Sprite = sprite;
        SceneObject = sceneObject;
    }

    public static SpriteOrPrefab None => default;

    public object? Sprite { get; }

    public object? SceneObject { get; }

    public bool IsNone => Sprite == null && SceneObject == null;

    public static SpriteOrPrefab FromSprite(object sprite) => new(sprite ?? throw new ArgumentNullException(nameof(sprite)), null);

    public static SpriteOrPrefab FromSceneObject(object sceneObject) =>
        new(null, sceneObject ?? throw new ArgumentNullException(nameof(sceneObject)));
}
