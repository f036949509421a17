using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.Utils;
using Engine.Core;
using Quorvanta.Merge.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>
/// Makes one daily dish level backwards from its order: one or two order pieces of usable lines, each split
/// merge step by merge step into lower pieces of its line until its share of the planned merges or of the
/// cells is used up, then filler pieces of other lines. Every draw comes from one seedable generator, seeded
/// once from the engine's random and kept for the whole run of the app, so a seed repeats its levels.
/// A generation whose searches found no order piece is made again, a bounded number of times.
/// </summary>
public class DailyDishLevelGenerator : SingleInstanceBehaviour<DailyDishLevelGenerator>
{
    /// <summary>Whole generations tried before a level is given up without an order.</summary>
    public const int MaxGenerationAttempts = 10;

    public MergeSequenceType[] _validDailyDishMergeSequenceTypes = Array.Empty<MergeSequenceType>();
    public float _partitionMin = 0.3f;
    public float _partitionMax = 0.7f;
    public float _maxPercentOfBoardSpacesWithFillerPieces = 0.2f;

    private readonly Dictionary<MergeSequenceType, ItemFactoryMergeSequence> _gamePieceTypesToMergeSequences = new();
    private readonly List<KeyValuePair<MergeSequenceType, int>> _validGamePieceTypesToMaxLevels = new();
    private readonly Dictionary<string, MergeSequenceType> _typesByCode = new(StringComparer.Ordinal);
    private List<GamePiece> _gamePieces = new();
    private List<GamePiece> _orderPieces = new();
    private int _seed;
    private Random? _random;
    private int _minPieceLevelRequirement;
    private int _maxSpaces;
    private int _targetNumMergesPlayerWillMake;
    private int _actualNumMergesPlayerWillMake;
    private int _shortCircuit;
    public int _shortCircuitLimit = 100;
    private ItemsFactoryControllerScript? _linesSource;

    /// <summary>Kept for the whole run, so the generator is seeded once per run of the app.</summary>
    protected override InstanceLifetime Lifetime => InstanceLifetime.Persistent;

    public int Seed => _seed;

    /// <summary>The usable lines with their top levels, in catalogue order.</summary>
    public IReadOnlyList<KeyValuePair<MergeSequenceType, int>> ValidGamePieceTypesToMaxLevels => _validGamePieceTypesToMaxLevels;

    public int TargetNumMergesPlayerWillMake => _targetNumMergesPlayerWillMake;

    public int ActualNumMergesPlayerWillMake => _actualNumMergesPlayerWillMake;

    /// <summary>The pieces of the last generation (board pieces, order pieces).</summary>
    public IReadOnlyList<GamePiece> GamePieces => _gamePieces;

    public IReadOnlyList<GamePiece> OrderPieces => _orderPieces;

    private int _SpacesAvailable => _maxSpaces - _gamePieces.Count;

    private bool _ShortCircuited => _shortCircuit >= _shortCircuitLimit;

    protected override void Start()
    {
        if (IsDuplicate) return;
        TryInitializeFromCatalogue();
    }

    /// <summary>Records the seed and replaces the generator by a new one seeded with it.</summary>
    public void SetSeed(int seed)
    {
        _seed = seed;
        _random = new Random(seed);
    }

    /// <summary>Takes the lines of a catalogue: all of them by type, and the usable ones with their top level.</summary>
    public void InitializeLines(IEnumerable<ItemFactoryMergeSequence> mergeSequences)
    {
        _gamePieceTypesToMergeSequences.Clear();
        _validGamePieceTypesToMaxLevels.Clear();
        _typesByCode.Clear();
        foreach (var line in mergeSequences)
        {
            if (line == null) continue;
            _gamePieceTypesToMergeSequences[line.sequenceType] = line;
            _typesByCode[EnumUtils.GetEnumDescription(line.sequenceType)] = line.sequenceType;
            if (Array.IndexOf(_validDailyDishMergeSequenceTypes, line.sequenceType) >= 0 && _validGamePieceTypesToMaxLevels.All(e => e.Key != line.sequenceType))
                _validGamePieceTypesToMaxLevels.Add(new KeyValuePair<MergeSequenceType, int>(line.sequenceType, line.mergeSequencesItems?.Count ?? 0));
        }
    }

    // The catalogue of the open board scene; the lines are taken again when the scene's catalogue is a new one.
    private void TryInitializeFromCatalogue()
    {
        var catalogue = ItemsFactoryControllerScript.Instance;
        if (catalogue == null || ReferenceEquals(catalogue, _linesSource)) return;
        _linesSource = catalogue;
        InitializeLines(catalogue.AllMergeSequences);
    }

    /// <summary>
    /// A new level: the order pieces and the board pieces that merge into them, as catalogue items. A
    /// generation without any order piece is made again (each attempt logged), up to
    /// <see cref="MaxGenerationAttempts"/>; after that the level comes back without order items, with an error.
    /// </summary>
    public DailyDishLevelData GenerateDailyDishLevel(int minPieceLevelRequirement, int gameBoardWidth, int gameBoardHeight, int minMerges, int maxMerges)
    {
        TryInitializeFromCatalogue();
        if (_random == null) SetSeed(EngineRandom.Range(int.MinValue, int.MaxValue));
        for (var attempt = 1; ; attempt++)
        {
            var data = GenerateOnce(minPieceLevelRequirement, gameBoardWidth, gameBoardHeight, minMerges, maxMerges);
            if (data.OrderItems.Count > 0) return data;
            if (attempt >= MaxGenerationAttempts)
            {
                Logger.Log(string.Format("DailyDishLevelGenerator.GenerateDailyDishLevel: no order piece after {0} attempts (seed {1}); the level has no order.",
                    attempt, _seed), LogLevel.Error);
                return data;
            }
            Logger.Log(string.Format("DailyDishLevelGenerator.GenerateDailyDishLevel: attempt {0} found no order piece (seed {1}); generating the level again.",
                attempt, _seed), LogLevel.Warning);
        }
    }

    private DailyDishLevelData GenerateOnce(int minPieceLevelRequirement, int width, int height, int minMerges, int maxMerges)
    {
        var random = _random!;
        _minPieceLevelRequirement = minPieceLevelRequirement;
        var orderCount = random.Next(1, 3);
        _maxSpaces = width * height;
        _gamePieces = new List<GamePiece>();
        _orderPieces = new List<GamePiece>();
        var merges = random.Next(minMerges, maxMerges);
        _targetNumMergesPlayerWillMake = merges;
        _actualNumMergesPlayerWillMake = 0;

        var mergesPerPiece = new int[orderCount];
        var spacesPerPiece = new int[orderCount];
        int remainingMerges = merges, remainingSpaces = _maxSpaces;
        for (var k = 0; k < orderCount; k++)
        {
            var share = k == orderCount - 1 ? 1f : DrawShare(random);
            mergesPerPiece[k] = RoundToEven(remainingMerges * share);
            spacesPerPiece[k] = RoundToEven(remainingSpaces * share);
            remainingMerges -= mergesPerPiece[k];
            remainingSpaces -= spacesPerPiece[k];
        }

        for (var k = 0; k < orderCount; k++)
        {
            var piece = SearchOrderPiece(mergesPerPiece[k]);
            if (piece != null && _shortCircuit < _shortCircuitLimit) _orderPieces.Add(piece);
            // Without any piece drawn there is nothing to build this share from.
            if (piece != null) AddBoardPieces(piece, mergesPerPiece[k], spacesPerPiece[k], random);
        }

        AddFillerPieces(random);
        return MakeDailyDishLevelData(_gamePieces, _orderPieces);
    }

    // The share of an order piece that is not the last: in [min, max), the span in single precision.
    private float DrawShare(Random random)
    {
        var span = _partitionMax - _partitionMin;
        return (float)(random.NextDouble() * span + _partitionMin);
    }

    // The product in single precision, rounded to the nearest integer with ties to the even one.
    private static int RoundToEven(float product) => (int)MathF.Round(product, MidpointRounding.ToEven);

    private GamePiece? SearchOrderPiece(int mergesForPiece)
    {
        _shortCircuit = 0;
        GamePiece? piece = null;
        while (!IsPieceValidForOrder(piece, mergesForPiece) && _shortCircuit < _shortCircuitLimit)
        {
            var line = DrawLine();
            if (line is not { } drawn || drawn.Value < _minPieceLevelRequirement) continue;
            piece = new GamePiece(Code(drawn.Key), _random!.Next(_minPieceLevelRequirement, drawn.Value + 1));
        }
        return piece;
    }

    // The piece itself, split one merge at a time while merges and granted cells last.
    private void AddBoardPieces(GamePiece piece, int mergesForPiece, int spacesForPiece, Random random)
    {
        var pieces = new List<GamePiece> { new(piece.Type, piece.Level) };
        var splits = 0;
        var cap = Math.Min(_SpacesAvailable, spacesForPiece);
        if (mergesForPiece >= 1 && pieces.Count < cap)
        {
            while (MergeHelper.Split(random, piece.Type, pieces, true))
            {
                splits++;
                cap = Math.Min(_SpacesAvailable, spacesForPiece);
                if (splits >= mergesForPiece || pieces.Count >= cap) break;
            }
        }
        _actualNumMergesPlayerWillMake += splits;
        _gamePieces.AddRange(pieces);
    }

    private void AddFillerPieces(Random random)
    {
        var orderCodes = new HashSet<string>(_orderPieces.Select(p => p.Type), StringComparer.Ordinal);
        var target = RoundToEven(_maxPercentOfBoardSpacesWithFillerPieces * _maxSpaces);
        _shortCircuit = 0;
        var placed = 0;
        while (placed < target && _SpacesAvailable >= 1 && !_ShortCircuited)
        {
            if (DrawLine() is not { } line) continue;
            var code = Code(line.Key);
            if (orderCodes.Contains(code)) continue;
            _gamePieces.Add(new GamePiece(code, random.Next(1, line.Value + 1)));
            placed++;
        }
    }

    // One attempt of a search: a usable line at a uniformly drawn position; none when there is no usable line.
    private KeyValuePair<MergeSequenceType, int>? DrawLine()
    {
        _shortCircuit++;
        if (_validGamePieceTypesToMaxLevels.Count == 0) return null;
        return _validGamePieceTypesToMaxLevels[_random!.Next(0, _validGamePieceTypesToMaxLevels.Count)];
    }

    /// <summary>
    /// A piece may be ordered when it exists, can take the merges (at most 2^(level − 1) − 1 splits), shares
    /// no line with an order piece and equals no board piece made so far.
    /// </summary>
    public bool IsPieceValidForOrder(GamePiece? piece, int mergesForPiece)
    {
        if (piece == null || piece.MaxMergesToMake < mergesForPiece) return false;
        if (_orderPieces.Any(p => string.Equals(p.Type, piece.Type, StringComparison.Ordinal))) return false;
        return !_gamePieces.Any(p => string.Equals(p.Type, piece.Type, StringComparison.Ordinal) && p.Level == piece.Level);
    }

    /// <summary>Each piece as the catalogue item of its line at its level; the board items in piece order, then the order's.</summary>
    public DailyDishLevelData MakeDailyDishLevelData(List<GamePiece> gamePieces, List<GamePiece> orderPieces) =>
        new(gamePieces.Select(ToItem).OfType<MergeItemTemplate>().ToList(), orderPieces.Select(ToItem).OfType<MergeItemTemplate>().ToList(), _seed);

    private MergeItemTemplate? ToItem(GamePiece piece)
    {
        var type = ItemsFactoryControllerScript.Instance?.GetSequenceTypeByItemId(piece.Type)
                   ?? _typesByCode.GetValueOrDefault(piece.Type, MergeSequenceType.None);
        if (!_gamePieceTypesToMergeSequences.TryGetValue(type, out var line) || line.mergeSequencesItems is not { } items
            || piece.Level < 1 || piece.Level > items.Count)
        {
            Logger.Log("DailyDishLevelGenerator.MakeDailyDishLevelData: no catalogue item for piece " + piece + ".", LogLevel.Error);
            return null;
        }
        return items[piece.Level - 1];
    }

    private static string Code(MergeSequenceType type) => EnumUtils.GetEnumDescription(type);
}
