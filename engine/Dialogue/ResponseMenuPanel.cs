using Engine.Core;
using Engine.UI;

namespace Engine.Dialogue;

/// <summary>
/// Shows the player's choices as buttons, one per response in order, made from
/// <see cref="ButtonTemplate"/> (a builder whose object has a <see cref="Button"/> and a
/// <see cref="Label"/> in its tree) or as styled buttons when it has none. A tap picks the response.
/// </summary>
public class ResponseMenuPanel : SceneBehaviour
{
    private readonly List<Button> _buttons = new();
    private readonly List<SceneObject> _made = new();

    public Prefab? ButtonTemplate { get; set; }

    /// <summary>Where the buttons go; the panel's own object when null.</summary>
    public SceneObject? ButtonParent { get; set; }

    public IReadOnlyList<Button> Buttons => _buttons;

    public bool IsOpen { get; private set; }

    public virtual void ShowResponses(DialogueViewBase view, Subtitle subtitle, IReadOnlyList<Response> responses)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(responses);
        ClearButtons();
        SceneObject.SetActive(true);
        IsOpen = true;
        var parent = ButtonParent ?? SceneObject;
        for (var i = 0; i < responses.Count; i++)
        {
            var response = responses[i];
            var button = MakeButton(parent, i, response.Text);
            button.OnClick.AddListener(() => view.OnClick(response));
            _buttons.Add(button);
        }
    }

    public virtual void Close()
    {
        ClearButtons();
        IsOpen = false;
        SceneObject.SetActive(false);
    }

    private Button MakeButton(SceneObject parent, int index, string text)
    {
        if (ButtonTemplate == null)
        {
            var plain = PlainButton(parent, $"Response{index}", text);
            _made.Add(plain.SceneObject);
            return plain;
        }
        var obj = SceneObject.Instantiate(ButtonTemplate, parent);
        obj.Name = $"Response{index}";
        _made.Add(obj);
        var button = obj.GetComponentInChildren<Button>(includeInactive: true)
            ?? throw new InvalidOperationException($"Response button template '{ButtonTemplate.Name}' makes no Button.");
        if (obj.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = text;
        return button;
    }

    // Without a template a reply is a plain light button with its text; games give a styled template.
    private static Button PlainButton(SceneObject parent, string name, string text)
    {
        var rect = UIRect.Create(name, parent);
        rect.SizeDelta = new System.Numerics.Vector2(600, 110);
        var image = rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = UIRect.Create("Label", rect.SceneObject).SceneObject.AddComponent<Label>();
        label.Rect.Stretch(20, 8, 20, 8);
        label.Color = Color.Black;
        label.Text = text;
        return button;
    }

    private void ClearButtons()
    {
        foreach (var obj in _made) SceneObject.Destroy(obj);
        _made.Clear();
        _buttons.Clear();
    }
}
