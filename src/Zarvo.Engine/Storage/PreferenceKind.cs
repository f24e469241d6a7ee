namespace Zarvo.Engine;

/// <summary>The type a preference value was stored with; reads of another type give the default.</summary>
internal enum PreferenceKind
{
    Int,
    Long,
    Bool,
    Float,
    String,
}
