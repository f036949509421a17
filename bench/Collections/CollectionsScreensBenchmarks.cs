using BenchmarkDotNet.Attributes;
using Brewnix.Collections;
using Engine.Core;
using Quorvanta.Collections.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Benchmarks.Collections;

/// <summary>
/// Building the collection screens for the preview album (six sets of nine cards, part of it owned): the album
/// popup's grid of six set tiles, and one card set page with its nine cards and its reward. Each build replaces
/// the previous one, and the frame that destroys the old views is part of the measure.
/// </summary>
[MemoryDiagnoser]
public class CollectionsScreensBenchmarks
{
    private HeadlessGame _game = null!;
    private CollectionsPopup _album = null!;
    private CardSetsCarouselCell _page = null!;
    private CardSetsCarouselCellData _pageData = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        var controller = CollectionsInstaller.CreateController();
        var canvas = Ui.Canvas("Popups").SceneObject;
        _album = CollectionsPopupsLook.Album(canvas);
        var sets = CollectionsPopupsLook.CardSets(canvas);
        _game.Step();
        var album = CollectionsPreview.Album();
        var now = _game.WallClock.GetUtcNow();
        var state = CollectionsPreview.MakeCurrent(controller, album, now.AddDays(-1), now.AddDays(30))
            ?? throw new InvalidOperationException("The preview album did not become current.");
        CollectionsPreview.Own(state, album, [9, 6, 4, 2, 1, 0]);
        _album._currentAlbumConfig = album;
        sets.SetUpCarousel();
        _page = sets._cardSetsCarousel!.Cells[1];
        _pageData = _page._cellData!;
        _game.Step();
    }

    [Benchmark(Baseline = true, Description = "build the album grid")]
    public void AlbumGrid()
    {
        _album.UpdateAlbumCardSets();
        _album.UpdateAlbumProgress();
        _game.Step();
    }

    [Benchmark(Description = "build a card set page")]
    public void SetPage()
    {
        _page.Refresh(_pageData);
        _game.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
