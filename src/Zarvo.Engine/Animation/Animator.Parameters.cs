namespace Zarvo.Engine;

// Parameter access. Unknown names and wrong types are reported once per name and otherwise ignored, so a
// slip in authoring shows up in the log without stopping the game.
public sealed partial class Animator
{
    private static readonly Dictionary<int, string> _names = [];
    private static readonly object _namesGate = new();

    [NonSerialized] private float[] _floats = [];
    [NonSerialized] private int[] _ints = [];
    [NonSerialized] private HashSet<int>? _warned;

    /// <summary>
    /// The id of a parameter or state name: FNV-1a (32 bits) over the name's UTF-16 code units, low byte first.
    /// Equal names give equal ids in every run.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var id = Hash(name);
        // Remembered so that a warning about an id can say which name it came from.
        lock (_namesGate) _names.TryAdd(id, name);
        return id;
    }

    internal static int Hash(string name)
    {
        const uint prime = 16777619;
        var h = 2166136261;
        foreach (var ch in name)
        {
            h = (h ^ (byte)ch) * prime;
            h = (h ^ (byte)(ch >> 8)) * prime;
        }
        return unchecked((int)h);
    }

    public void SetBool(int id, bool value) => SetInt(id, null, AnimatorParameterType.Bool, value ? 1 : 0);

    public void SetBool(string name, bool value) => SetInt(HashOf(name), name, AnimatorParameterType.Bool, value ? 1 : 0);

    /// <summary>A bool's value; for a trigger, whether it is set.</summary>
    public bool GetBool(int id) => GetInt(id, null, AnimatorParameterType.Bool) != 0;

    public bool GetBool(string name) => GetInt(HashOf(name), name, AnimatorParameterType.Bool) != 0;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or until it is reset.</summary>
    public void SetTrigger(int id) => SetInt(id, null, AnimatorParameterType.Trigger, 1);

    public void SetTrigger(string name) => SetInt(HashOf(name), name, AnimatorParameterType.Trigger, 1);

    public void ResetTrigger(int id) => SetInt(id, null, AnimatorParameterType.Trigger, 0);

    public void ResetTrigger(string name) => SetInt(HashOf(name), name, AnimatorParameterType.Trigger, 0);

    public void SetInteger(int id, int value) => SetInt(id, null, AnimatorParameterType.Int, value);

    public void SetInteger(string name, int value) => SetInt(HashOf(name), name, AnimatorParameterType.Int, value);

    public int GetInteger(int id) => GetInt(id, null, AnimatorParameterType.Int);

    public int GetInteger(string name) => GetInt(HashOf(name), name, AnimatorParameterType.Int);

    public void SetFloat(int id, float value) => SetFloat(id, null, value);

    public void SetFloat(string name, float value) => SetFloat(HashOf(name), name, value);

    public float GetFloat(int id) => GetFloat(id, null);

    public float GetFloat(string name) => GetFloat(HashOf(name), name);

    private static int HashOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Hash(name);
    }

    private void SetInt(int id, string? name, AnimatorParameterType type, int value)
    {
        if (Find(id, name, type, reading: false, out var index)) _ints[index] = value;
    }

    private int GetInt(int id, string? name, AnimatorParameterType type)
        => Find(id, name, type, reading: true, out var index) ? _ints[index] : 0;

    private void SetFloat(int id, string? name, float value)
    {
        if (!Find(id, name, AnimatorParameterType.Float, reading: false, out var index)) return;
        if (float.IsFinite(value))
        {
            _floats[index] = value;
            return;
        }
        if (ShouldWarn(id)) Log.Warning($"Animator on '{Name}': {value} for parameter {Describe(id, name)} is not a finite number; kept {_floats[index]}.");
    }

    private float GetFloat(int id, string? name)
        => Find(id, name, AnimatorParameterType.Float, reading: true, out var index) ? _floats[index] : 0f;

    private bool Find(int id, string? name, AnimatorParameterType type, bool reading, out int index)
    {
        index = -1;
        if (!Bind(out var c))
        {
            if (ShouldWarn(id)) Log.Warning($"Animator on '{Name}' has no controller; parameter {Describe(id, name)} is ignored.");
            return false;
        }
        if (!c.TryGetParameterIndex(id, out index) || (name is not null && c.ParameterAt(index).Name != name))
        {
            if (ShouldWarn(id)) Log.Warning($"Animator on '{Name}': controller '{c.Name}' has no parameter {Describe(id, name)}.");
            return false;
        }
        var actual = c.ParameterAt(index).Type;
        if (actual == type || (reading && type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger))
            return true;
        if (ShouldWarn(id)) Log.Warning($"Animator on '{Name}': parameter {Describe(id, name)} is a {actual}, not a {type}; ignored.");
        return false;
    }

    private bool ShouldWarn(int id) => (_warned ??= []).Add(id);

    private static string Describe(int id, string? name)
    {
        if (name is null)
        {
            lock (_namesGate) _names.TryGetValue(id, out name);
        }
        return name is null ? $"with id {id}" : $"'{name}'";
    }
}
