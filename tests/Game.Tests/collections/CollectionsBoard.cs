/*
 * Sets up a running game board for the collections tests, with a preview album already current.
 * Open builds the scene, lets the caller edit the album, and then hands it to the controller. Own
 * and the lookups by index work on that same album, and Dispose closes the scene beneath it.
 */
using Brewnix.Collections;
using Game.Tests.Board;
using Quorvanta.Collections.Runtime;
using TestSupport;

namespace Game.Tests.Collections;

/// <summary>The main board at a level with collections open and the preview album current.</summary>
internal sealed class CollectionsBoard : IDisposable
{
    private CollectionsBoard(BoardScene scene, FirestoreAlbumData album)
    {
        Scene = scene;
        Album = album;
    }

    public BoardScene Scene { get; }

    public HeadlessGame Game => Scene.Game;

    public FirestoreAlbumData Album { get; }

    public static CollectionsController Controller => CollectionsController.Find()!;

    public AlbumStateDto State => Controller.CurrentAlbumState!;

    public static CollectionsBoard Open(int level = 12, Action<FirestoreAlbumData>? editAlbum = null)
    {
        var scene = BoardScene.Open(level: level, withCompleteOrdersPopup: false);
        var album = CollectionsPreview.Album();
        // The edit has to come before MakeCurrent, so that the controller is given the finished
        // album.
        editAlbum?.Invoke(album);
        var now = scene.Game.WallClock.GetUtcNow();
        // The window runs from a day ago to 30 days ahead, so the board's clock lies inside it.
        Assert.NotNull(CollectionsPreview.MakeCurrent(Controller, album, now.AddDays(-1), now.AddDays(30)));
        scene.Game.Step();
        return new CollectionsBoard(scene, album);
    }

    /// <summary>
    /// Indexes count from 0 and follow the album's own order.
    /// </summary>
    public FirestoreCardSetData Set(int index) => Album.CardSets![index]!;

    public FirestoreCardData Card(int set, int card) => Set(set).Cards![card]!;

    /// <summary>Owns these cards (ids may repeat) without claiming anything.</summary>
    public void Own(params (int Set, int Card)[] cards) => State.AddCardsToAlbum(cards.Select(c => Card(c.Set, c.Card).EngineId!));

    public void Step(double seconds = 1) => Game.StepSeconds(seconds);

    public void Dispose() => Scene.Dispose();
}
