namespace Zarvo.Game.Frame;

/// <summary>
/// First-order exponential smoothing towards a target with time constant T. A frame longer than the integration
/// step is integrated in sub-steps, with the target ramped linearly from its previous value to the new one, so a
/// long frame and many short ones end up in nearly the same place.
/// </summary>
public sealed class ExpFilter
{
    private float _current;
    private float _desired;
    private float _prevDesired;
    private float _delta;
#pragma warning disable IDE1006 // the filter's time constant is T in its formula
    private float _T;
#pragma warning restore IDE1006
    private float _invT;
    private readonly float _integrationStep;

    /// <param name="val">Starting value and target.</param>
    /// <param name="T">Time constant, in the unit of the dt given to <see cref="Apply"/>.</param>
    /// <param name="integrationStep">Longest sub-step; 0 or less turns sub-stepping off.</param>
    public ExpFilter(float val, float T, float integrationStep)
    {
        _current = val;
        _desired = val;
        _prevDesired = val;
        _delta = 0f;
        _T = T;
        _invT = 1f / T;
        _integrationStep = integrationStep;
    }

    public float T
    {
        get => _T;
        set
        {
            _T = value;
            _invT = 1f / value;
        }
    }

    /// <summary>The target. The previous target is kept until the next Apply, which ramps across its interval.</summary>
    public float Desired
    {
        get => _desired;
        set => _desired = value;
    }

    /// <summary>The filtered value; writing it also resets <see cref="Delta"/>.</summary>
    public float Current
    {
        get => _current;
        set
        {
            _current = value;
            _delta = 0f;
        }
    }

    /// <summary>The change made by the last Apply.</summary>
    public float Delta => _delta;

    /// <summary>Advances the filter by <paramref name="dt"/>.</summary>
    public void Apply(float dt)
    {
        var c0 = _current;
        if (_integrationStep <= 0f || dt <= _integrationStep)
        {
            _current = c0 + (_desired - c0) * MathF.Min(_invT * dt, 1f);
        }
        else
        {
            var elapsed = 0f;
            var remaining = dt;
            var x = c0;
            while (remaining > 0f)
            {
                var h = MathF.Min(_integrationStep, remaining);
                elapsed += h;
                remaining -= h;
                var target = _prevDesired + 1f / dt * ((_desired - _prevDesired) * elapsed);
                x += MathF.Min(h * _invT, 1f) * (target - x);
            }
            _current = x;
        }
        _delta = _current - c0;
        _prevDesired = _desired;
    }
}
