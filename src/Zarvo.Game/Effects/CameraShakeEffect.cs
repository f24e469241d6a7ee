using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Frame;
using Zarvo.Game.Settings;

namespace Zarvo.Game.Effects;

/// <summary>
/// Pulses the view: every running pulse adds <c>amp × curve(time / duration)</c> to a sum s, the camera's size is
/// set to (1 + s) times its base size and the HUD root is scaled by 1 / (1 + s), every frame, also with no pulse
/// running. Pulses run on the scaled frame time, so they stretch in slow motion and stop in a pause. The camera
/// becomes a child of this object, which stays at the origin.
/// </summary>
public sealed class CameraShakeEffect : SingletonBehaviour<CameraShakeEffect>
{
    public enum EffectType
    {
        OrthoSize = 0,
    }

    public sealed class Effect
    {
        public EffectType type;
        public AnimationCurve? curve;

        /// <summary>Seconds run so far.</summary>
        public float time;

        /// <summary>Seconds the pulse lasts.</summary>
        public float duration;

        /// <summary>Amplitude as a fraction of the camera's size.</summary>
        public float amp;
    }

    private Camera? _camera;
    private Transform? _hudScreenToShake;
    private AnimationCurve? _onScoreCurve;
    // Room for more pulses at once than a long combo makes.
    private const int PulsesAhead = 16;

    [NonSerialized] private readonly List<Effect> _effects = new(PulsesAhead);
    // Pulses are made ahead and finished ones kept for the next, so a score allocates nothing.
    [NonSerialized] private readonly Stack<Effect> _spare = MakeSpares();
    [NonSerialized] private float _originalOrthoSize = 1f;

    private static Stack<Effect> MakeSpares()
    {
        var spare = new Stack<Effect>(PulsesAhead);
        for (var i = 0; i < PulsesAhead; i++) spare.Push(new Effect());
        return spare;
    }

    /// <summary>The camera whose size is driven.</summary>
    public Camera? Camera
    {
        get => _camera;
        set => _camera = value;
    }

    /// <summary>The HUD root, counter-scaled; may be left empty.</summary>
    public Transform? HudScreenToShake
    {
        get => _hudScreenToShake;
        set => _hudScreenToShake = value;
    }

    /// <summary>The pulse's shape over its normalised time 0..1.</summary>
    public AnimationCurve? OnScoreCurve
    {
        get => _onScoreCurve;
        set => _onScoreCurve = value;
    }

    /// <summary>The running pulses, oldest first.</summary>
    public IReadOnlyList<Effect> Effects => _effects;

    /// <summary>
    /// The camera's size with no pulse. Taken on activation; the visible-area fit sets it again when the window
    /// changes shape.
    /// </summary>
    public float OriginalOrthoSize
    {
        get => _originalOrthoSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error($"CameraShakeEffect: base size must be a positive number, not {value}; keeping {_originalOrthoSize}");
                return;
            }
            _originalOrthoSize = value;
        }
    }

    /// <summary>Pulses started since this object was built; none start while reduced motion is on.</summary>
    public int PulsesStarted { get; private set; }

    /// <summary>Starts one more pulse of the size; pulses add up, none replaces another. Nothing with reduced motion on.</summary>
    public void CreateOrthoEffect(float amp, float duration)
    {
        if (GameSettings.ReducedMotion) return;
        PulsesStarted++;
        var effect = _spare.Count > 0 ? _spare.Pop() : new Effect();
        effect.type = EffectType.OrthoSize;
        effect.curve = _onScoreCurve;
        effect.time = 0f;
        effect.duration = duration;
        effect.amp = amp;
        _effects.Add(effect);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        VisibleArea.Refitted += OnCameraRefitted;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = 0f;
        Transform.LocalScale = Vector3.One;
        if (!_camera.IsAlive())
        {
            Log.Error($"CameraShakeEffect on '{Name}' has no camera; the view does not pulse");
            return;
        }
        _camera.Transform.SetParent(Transform, worldPositionStays: true);
        _originalOrthoSize = _camera.OrthographicSize;
    }

    protected override void OnDisable()
    {
        VisibleArea.Refitted -= OnCameraRefitted;
        base.OnDisable();
    }

    // The window changed shape: the fitted size of our camera is the size to pulse around.
    private void OnCameraRefitted(Camera camera)
    {
        if (ReferenceEquals(instance, this) && ReferenceEquals(_camera, camera)) OriginalOrthoSize = camera.OrthographicSize;
    }

    protected override void Update()
    {
        // Reduced motion switched on mid-pulse stops the pulse too.
        if (GameSettings.ReducedMotion)
        {
            foreach (var running in _effects) _spare.Push(running);
            _effects.Clear();
        }
        var s = 0f;
        var dt = Time.DeltaTime;
        var i = 0;
        while (i < _effects.Count)
        {
            var effect = _effects[i];
            effect.time += dt;
            if (effect.time >= effect.duration)
            {
                _effects.RemoveAt(i);
                _spare.Push(effect);
                continue;
            }
            if (effect.type == EffectType.OrthoSize)
                s += effect.amp * (effect.curve?.Evaluate(effect.time / effect.duration) ?? 0f);
            i++;
        }

        var factor = 1f + s;
        if (_camera.IsAlive()) _camera.OrthographicSize = factor * _originalOrthoSize;
        if (_hudScreenToShake.IsAlive())
        {
            var inverse = 1f / factor;
            _hudScreenToShake.LocalScale = new Vector3(inverse, inverse, 1f);
        }
    }
}
