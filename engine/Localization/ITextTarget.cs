namespace Engine.Localization;

/// <summary>Something that shows text (a label); <see cref="LocalizedText"/> writes its translation through it.</summary>
public interface ITextTarget
{
    string Text { set; }
}
