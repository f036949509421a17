/*
 * Checks generated levels for repeatability, order rules, filler counts and retries, using short
 * catalogue lines built in code. Generator creates the component, sets its usable lines, gives it
 * the catalogue lines and then the seed; a test then calls GenerateDailyDishLevel and reads the
 * result from the returned data and from GamePieces and OrderPieces. The call's arguments are the
 * lowest order level, board width, board height, lowest move target and an upper move target that
 * is itself excluded. Messages are read from the recording logger, and xUnit builds a new
 * instance, with its own game and log, for each test.
 */
using Brewnix.Configs;
using Brewnix.DailyDishes;
using Brewnix.Gameboard;
using Engine.Core;
using Game.Tests.Support;
using TestSupport;

namespace Game.Tests.Events.DailyDishes;

/// <summary>The level generator on small hand-made lines: seeded repeats, the order rules, the board that builds the order, fillers and retries.</summary>
public sealed class DailyDishLevelGeneratorTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly RecordingLogger _log = RecordingLogger.Register();

    // Four usable lines (tea 9, coffee 10, cookies 8, pastries 8 levels) and one line that may not be used.
    private static readonly MergeSequenceType[] Usable = [MergeSequenceType.Tea, MergeSequenceType.HotCoffee, MergeSequenceType.Cookies, MergeSequenceType.Deserts1];

    private DailyDishLevelGenerator Generator(int seed, Action<DailyDishLevelGenerator>? configure = null, params ItemFactoryMergeSequence[] lines)
    {
        var generator = new SceneObject("Generator").AddComponent<DailyDishLevelGenerator>(g =>
        {
            // The default is set before the test's own configuration runs, so a test may override
            // it.
            g._validDailyDishMergeSequenceTypes = Usable;
            configure?.Invoke(g);
        });
        // Leaving out the lines selects the five default ones. Lines and seed are both in place
        // before any level is generated.
        generator.InitializeLines(lines.Length > 0 ? lines : DefaultLines());
        generator.SetSeed(seed);
        return generator;
    }

    /// <summary>
    /// Herbs, code "he", is in the catalogue but not in Usable, which lets a test prove that such a
    /// line never reaches the board.
    /// </summary>
    private static ItemFactoryMergeSequence[] DefaultLines() =>
    [
        Line(MergeSequenceType.Tea, "te", 9), Line(MergeSequenceType.HotCoffee, "hc", 10), Line(MergeSequenceType.Cookies, "co", 8),
        Line(MergeSequenceType.Deserts1, "d1", 8), Line(MergeSequenceType.Herbs, "he", 8),
    ];

    /// <summary>
    /// Items are named code_level with levels counted from 1, for example te_1 to te_9. The code is
    /// what appears as the Type of a game piece, and one test rebuilds item ids from that pair.
    /// </summary>
    private static ItemFactoryMergeSequence Line(MergeSequenceType type, string code, int levels) =>
        CatalogueFixture.Line(type, Enumerable.Range(1, levels).Select(l => CatalogueFixture.Item($"{code}_{l}", l)).ToArray());

    /// <summary>
    /// Reduces pieces to type and level in board order, so results of two generators compare by
    /// value. ToList also takes a snapshot that later generation cannot alter.
    /// </summary>
    private static List<(string, int)> Pieces(IEnumerable<Quorvanta.Merge.Runtime.GamePiece> pieces) => pieces.Select(p => (p.Type, p.Level)).ToList();

    [Fact]
    public void A_seed_repeats_its_board_its_order_and_the_catalogue_items_of_both()
    {
        var first = Generator(1234);
        var a = first.GenerateDailyDishLevel(3, 7, 9, 8, 70);
        var aBoard = Pieces(first.GamePieces);
        var aOrder = Pieces(first.OrderPieces);
        var second = Generator(1234);
        var b = second.GenerateDailyDishLevel(3, 7, 9, 8, 70);

        Assert.Equal(aBoard, Pieces(second.GamePieces));
        Assert.Equal(aOrder, Pieces(second.OrderPieces));
        Assert.Equal(a.GameboardItems.Select(i => i.ItemId), b.GameboardItems.Select(i => i.ItemId));
        // Ties the two views of the order together: the catalogue item at each position is the one
        // named by the piece's type and level.
        Assert.Equal(a.OrderItems.Select(i => i.ItemId), aOrder.Select(p => $"{p.Item1}_{p.Item2}"));
        Assert.Equal(1234, b.Seed);
        Assert.Equal(aBoard.Count, a.GameboardItems.Count);
    }

    [Fact]
    public void Over_many_seeds_every_level_follows_the_rules_and_its_board_merges_into_exactly_its_order()
    {
        for (var seed = 0; seed < 300; seed++)
        {
            var generator = Generator(seed);
            var data = generator.GenerateDailyDishLevel(3, 7, 9, 8, 70);
            var order = generator.OrderPieces;
            var board = generator.GamePieces;
            var because = $"seed {seed}";

            // The upper argument 70 is excluded, so the highest possible target is 69.
            Assert.InRange(generator.TargetNumMergesPlayerWillMake, 8, 69);
            Assert.InRange(order.Count, 1, 2);
            Assert.Equal(order.Count, data.OrderItems.Count);
            Assert.Equal(order.Count, order.Select(p => p.Type).Distinct().Count());
            Assert.True(order.All(p => p.Level >= 3 && p.MaxMergesToMake >= 0), because);
            // 63 is the number of cells on a board of 7 by 9.
            Assert.True(board.Count <= 63, because);
            // Splitting keeps the weight 2^(level-1) of a line: the order's lines on the board merge into exactly the order.
            foreach (var piece in order)
            {
                var line = board.Where(p => p.Type == piece.Type).ToList();
                // For example, an order piece of level 4 weighs 8, and the board may hold it as
                // one level 3 and two level 2 pieces: 4 + 2 + 2 = 8.
                Assert.Equal(1 << (piece.Level - 1), line.Sum(p => 1 << (p.Level - 1)));
            }
            // Each merge turns two pieces into one, so n pieces of a line need n - 1 merges to
            // become its order piece. The three pieces of 4 + 2 + 2 need two.
            var orderMerges = order.Sum(piece => board.Count(p => p.Type == piece.Type) - 1);
            Assert.Equal(orderMerges, generator.ActualNumMergesPlayerWillMake);
            // The splits may stop short of the target but must not go over it.
            Assert.True(generator.ActualNumMergesPlayerWillMake <= generator.TargetNumMergesPlayerWillMake, because);
            if (order.Count == 2)
            {
                var firstPieces = board.Where(p => p.Type == order[0].Type);
                Assert.DoesNotContain(firstPieces, p => p.Type == order[1].Type && p.Level == order[1].Level);
            }
            Assert.DoesNotContain(board, p => p.Type == "he");
        }
    }

    [Theory]
    [InlineData(5, 5, 0.5f, 12)] // 12.5 rounds to the even 12
    [InlineData(3, 9, 0.5f, 14)] // 13.5 rounds to the even 14
    [InlineData(7, 9, 0.2f, 13)] // 12.6: the default board's target
    public void The_filler_count_is_the_share_of_the_cells_rounded_half_to_even_and_never_an_order_line(int width, int height, float share, int fillers)
    {
        for (var seed = 0; seed < 20; seed++)
        {
            var generator = Generator(seed, g => g._maxPercentOfBoardSpacesWithFillerPieces = share);
            // A move range from 0 up to but excluding 1 leaves only a target of 0. No order piece
            // is split, so each lies whole on the board and the remaining pieces are the fillers.
            generator.GenerateDailyDishLevel(1, width, height, 0, 1);
            var orderLines = generator.OrderPieces.Select(p => p.Type).ToHashSet();

            Assert.Equal(fillers, generator.GamePieces.Count(p => !orderLines.Contains(p.Type)));
            Assert.Equal(generator.OrderPieces.Count, generator.GamePieces.Count(p => orderLines.Contains(p.Type)));
        }
    }

    [Fact]
    public void A_piece_too_low_for_its_merges_or_equal_to_a_board_piece_is_not_valid_for_the_order()
    {
        var generator = Generator(7);
        // The range from 8 up to but excluding 9 fixes the target at 8 merges.
        generator.GenerateDailyDishLevel(3, 7, 9, 8, 9);
        var onBoard = generator.GamePieces[0];

        Assert.False(generator.IsPieceValidForOrder(null, 0));
        // A level 4 piece is built from at most 8 pieces of level 1, which is 7 merges, one short
        // of the 8 asked for.
        Assert.False(generator.IsPieceValidForOrder(new Quorvanta.Merge.Runtime.GamePiece("co", 4), 8));
        // A line the order does not use, above every level a board piece of it can have (8).
        var freeLine = new[] { "te", "hc", "co", "d1" }.First(code => generator.OrderPieces.All(p => p.Type != code));
        // Exactly on the limit: level 11 allows 2^10 - 1 = 1023 merges.
        Assert.True(generator.IsPieceValidForOrder(new Quorvanta.Merge.Runtime.GamePiece(freeLine, 11), 1023));
        // Zero merges at level 11 rules out the merge limit, so the refusal comes from the line
        // already being in the order.
        Assert.False(generator.IsPieceValidForOrder(new Quorvanta.Merge.Runtime.GamePiece(generator.OrderPieces[0].Type, 11), 0));
        Assert.False(generator.IsPieceValidForOrder(new Quorvanta.Merge.Runtime.GamePiece(onBoard.Type, onBoard.Level), 0));
    }

    [Fact]
    public void A_generation_without_an_order_piece_is_made_again_and_logged()
    {
        // One line whose top level 5 takes at most 15 merges, two attempts a search: many searches end without a piece.
        var retried = 0;
        for (var seed = 0; seed < 40; seed++)
        {
            // The log is shared by all 40 rounds; clearing it keeps one seed's warning from being
            // counted for the next.
            _log.Lines.Clear();
            // The target is 8 merges. Level 3 allows 3 and level 4 allows 7, so of the levels from
            // 3 up only level 5, with 15, can be the order piece.
            var generator = Generator(seed, g => g._shortCircuitLimit = 2, Line(MergeSequenceType.Tea, "te", 5));
            var data = generator.GenerateDailyDishLevel(3, 7, 9, 8, 9);

            Assert.NotEmpty(data.OrderItems);
            // An error is logged only when all attempts are used up, so a retried level that
            // succeeds leaves warnings alone.
            Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
            if (_log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("generating the level again"))) retried++;
        }
        // The lower bound proves that the retry path really ran for several seeds, the upper one
        // that at least one seed succeeded at its first attempt.
        Assert.InRange(retried, 5, 39);
    }

    [Fact]
    public void A_level_that_never_finds_an_order_piece_gives_up_after_its_attempts_with_an_error()
    {
        var generator = Generator(3, g => g._shortCircuitLimit = 1);
        var data = generator.GenerateDailyDishLevel(3, 7, 9, 8, 70);

        Assert.Empty(data.OrderItems);
        // Each failed attempt except the last announces another try with a warning; the last one
        // logs the error instead. N attempts therefore give N - 1 warnings and one error.
        Assert.Equal(DailyDishLevelGenerator.MaxGenerationAttempts - 1, _log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("DailyDishLevelGenerator.GenerateDailyDishLevel:"));
    }

    [Fact]
    public void Without_a_seed_the_first_level_seeds_from_the_engine_random_once_for_every_later_level()
    {
        // Built without the Generator helper, because that helper sets a seed.
        var generator = new SceneObject("Generator").AddComponent<DailyDishLevelGenerator>(g => g._validDailyDishMergeSequenceTypes = Usable);
        generator.InitializeLines(DefaultLines());
        EngineRandom.InitState(99);
        var expected = EngineRandom.Range(int.MinValue, int.MaxValue);
        // The engine's random state is put back after the expected number was drawn, so the
        // generator's own first draw gives that same number. Any other draw in between would break
        // the comparison.
        EngineRandom.InitState(99);

        generator.GenerateDailyDishLevel(3, 7, 9, 8, 70);
        generator.GenerateDailyDishLevel(3, 7, 9, 8, 70);

        // Read after two levels: had the second call seeded again, Seed would hold a later draw.
        Assert.Equal(expected, generator.Seed);
    }

    public void Dispose() => _game.Dispose();
}
