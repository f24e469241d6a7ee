namespace Zarvo.Engine;

/// <summary>A handle to one playing sound; it goes stale (and every call on it does nothing) once the sound ends or its voice is taken.</summary>
public readonly record struct AudioVoice(int Slot, int Id)
{
    public static readonly AudioVoice None = new(-1, 0);

    public bool IsNone => Slot < 0;
}
