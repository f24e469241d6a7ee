namespace Zarvo.Engine;

/// <summary>
/// A span of a label's text with one style. <see cref="Start"/> and <see cref="Length"/> index the source string
/// (tags are left out, text shown literally is kept). The size is either <see cref="AbsoluteSize"/> (canvas units,
/// when above 0) or <see cref="SizeFactor"/> times the label's font size. A null colour means the label's colour.
/// </summary>
public readonly record struct TextRun(int Start, int Length, float SizeFactor, float AbsoluteSize, Color? Color, bool Bold)
{
    public float ResolveSize(float baseSize) => AbsoluteSize > 0f ? AbsoluteSize : baseSize * SizeFactor;
}
