using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gameboard;

/// <summary>The lucky text over a rare output; each luck level has its own words and colours.</summary>
public class GeneratorLuckyTextController : SceneBehaviour
{
    public Label? _text;
    public LuckLevelConfiguration[] _configurations =
    {
        new() { _text = "Lucky!", _vertexColor = Color.FromHex("#FFF6E9"), _textMaterial = Color.FromHex("#4FA98A") },
        new() { _text = "So lucky!", _vertexColor = Color.FromHex("#FFE28A"), _textMaterial = Color.FromHex("#B0652A") },
        new() { _text = "Jackpot!", _vertexColor = Color.FromHex("#FFD1DA"), _textMaterial = Color.FromHex("#B23A5A") },
    };

    public Label? Text => _text;

    public static readonly Prefab DefaultPrefab = new("LuckyText", parent =>
    {
        var label = Ui.Label(parent!, "LuckyText", "", new Vector2(560, 100), 64, TextAnchor.Center);
        Style.ApplyTitle(label, 64);
        label.WordWrap = false;
        label.RaycastTarget = false;
        label.SceneObject.AddComponent<GeneratorLuckyTextController>(c => c._text = label);
        return label.SceneObject;
    });

    /// <summary>Takes the words, colour and outline of the luck level (clamped to the configured levels).</summary>
    public void Configure(int luckLevel)
    {
        if (_text == null || _configurations.Length == 0) return;
        var configuration = _configurations[Math.Clamp(luckLevel, 0, _configurations.Length - 1)];
        _text.Text = configuration.Text;
        _text.Color = configuration.VertexColor;
        _text.OutlineColor = configuration.TextMaterial;
    }
}

/// <summary>The look of one luck level: its words, text colour and outline colour.</summary>
public class LuckLevelConfiguration
{
    public string _text = "";
    public Color _vertexColor = Color.White;
    public Color _textMaterial = Color.Black;

    public string Text => _text;
    public Color VertexColor => _vertexColor;
    public Color TextMaterial => _textMaterial;
}
