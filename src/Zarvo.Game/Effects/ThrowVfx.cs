using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Match;

namespace Zarvo.Game.Effects;

/// <summary>
/// The burst on every throw. The skin's throw effect is cloned into a fixed pool once per ball and the slots are
/// played round-robin, so a throw never creates an object. While a combo of 2 or more runs the combo effects take
/// over and throws play nothing.
/// </summary>
public sealed class ThrowVfx : Behaviour
{
    public sealed class Entry
    {
        public BallVfx? ps;
    }

    /// <summary>Size of the pool of throw effects; at least 1.</summary>
    public int maxEffectCount = 1;

    [NonSerialized] private Entry[] _entries = [];
    [NonSerialized] private int _currEntryIndex;

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>The pool slot that plays next.</summary>
    public int CurrentEntryIndex => _currEntryIndex;

    /// <summary>Clones the set's throw effect into the pool, as children of this object at its position.</summary>
    public void Init(BallVfxSet? vfxSet)
    {
        _currEntryIndex = 0;
        var template = BallVfx.FromTemplate(vfxSet?.Throw, "throw", nameof(ThrowVfx));
        if (template is null)
        {
            Log.Error($"ThrowVfx on '{Name}': the ball's effect set has no throw effect; throws play nothing");
            _entries = [];
            return;
        }
        var count = maxEffectCount;
        if (count < 1)
        {
            Log.Error($"ThrowVfx on '{Name}': maxEffectCount is {count}; one slot is used");
            count = 1;
        }
        _entries = new Entry[count];
        for (var i = 0; i < count; i++)
        {
            _entries[i] = new Entry { ps = ObjectExtensions.CreateInstance(template, Transform, Transform) };
        }
    }

    /// <summary>Called by the ball on every tap that throws it; the throw force is not used.</summary>
    public void OnThrow(Vector2 force)
    {
        if (ScoreCounter.ComboCount > 1 || _entries.Length == 0) return;
        var vfx = _entries[_currEntryIndex].ps;
        if (vfx.IsAlive()) vfx.Play();
        _currEntryIndex = (_currEntryIndex + 1) % _entries.Length;
    }
}
