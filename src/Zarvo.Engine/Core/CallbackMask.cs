using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Zarvo.Engine;

/// <summary>
/// One bit per behaviour call-back; the name of each bit is the name of its method on <see cref="Behaviour"/>.
/// A class's mask holds the call-backs it overrides, decided once per type.
/// </summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnWillRenderObject = 1 << 6,
    OnDisable = 1 << 7,
    OnDestroy = 1 << 8,
    OnApplicationFocus = 1 << 9,
    OnApplicationPause = 1 << 10,
    OnApplicationQuit = 1 << 11,
    OnCollisionEnter2D = 1 << 12,
    OnCollisionStay2D = 1 << 13,
    OnCollisionExit2D = 1 << 14,
    OnTriggerEnter2D = 1 << 15,
    OnTriggerExit2D = 1 << 16,

    // The call-backs that put a behaviour on a per-frame or notification list.
    Listed = FixedUpdate | Update | LateUpdate | OnWillRenderObject | OnApplicationFocus | OnApplicationPause | OnApplicationQuit,
}

internal static class CallbackMaskExtensions
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> _masks = new();
    private static readonly Dictionary<string, CallbackMask> _bitsByName =
        Enum.GetValues<CallbackMask>()
            .Where(b => b != CallbackMask.None && b != CallbackMask.Listed && (b & (b - 1)) == 0)
            .ToDictionary(b => b.ToString(), StringComparer.Ordinal);

    extension(CallbackMask)
    {
        /// <summary>The call-backs that <paramref name="type"/> overrides.</summary>
        public static CallbackMask For([DynamicallyAccessedMembers(Methods)] Type type)
        {
            if (_masks.TryGetValue(type, out var mask)) return mask;
            mask = Compute(type);
            _masks.TryAdd(type, mask);
            return mask;
        }
    }

    // The call-backs are protected, so the type's own list of methods holds the overrides it inherits too; the
    // annotation keeps them (and their metadata) when the game is trimmed or compiled ahead of time.
    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static CallbackMask Compute([DynamicallyAccessedMembers(Methods)] Type type)
    {
        var mask = CallbackMask.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // One pass, each method's name read once: compiled ahead of time, a name is decoded from the metadata on
        // every read, and a type has dozens of methods.
        foreach (var m in type.GetMethods(flags))
        {
            if (!_bitsByName.TryGetValue(m.Name, out var bit) || (mask & bit) != 0) continue;
            if (m.DeclaringType == typeof(Behaviour) || m.GetBaseDefinition().DeclaringType != typeof(Behaviour)) continue;
            mask |= bit;
        }
        return mask;
    }
}
