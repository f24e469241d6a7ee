using System.Numerics;
using Zarvo.Engine;

namespace Zarvo.Game.Effects;

/// <summary>
/// The wrapper every ball effect template carries: plays, stops and queries all particle effects of its object
/// tree at once.
/// </summary>
public sealed class BallVfx : Behaviour
{
    [NonSerialized] private ParticleSystem[] _particleSystems = [];

    /// <summary>The particle effects of the object and its children, the object's own first.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    /// <summary>True while at least one of the effects plays.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var ps in _particleSystems)
            {
                if (ps.IsAlive() && ps.IsPlaying) return true;
            }
            return false;
        }
    }

    protected override void Awake() => _particleSystems = GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    // The clone was attached to the ball keeping its world placement; a unit local scale makes it take the ball's.
    protected override void Start() => Transform.LocalScale = Vector3.One;

    public void Play()
    {
        foreach (var ps in _particleSystems)
        {
            if (ps.IsAlive()) ps.Play();
        }
    }

    public void Stop()
    {
        foreach (var ps in _particleSystems)
        {
            if (ps.IsAlive()) ps.Stop();
        }
    }

    /// <summary>The BallVfx on a template object, with an error when the object has none.</summary>
    internal static BallVfx? FromTemplate(GameObject? template, string what, string owner)
    {
        if (template is null) return null;
        var vfx = template.GetComponent<BallVfx>();
        if (vfx is null) Log.Error($"{owner}: the {what} template '{template.Name}' has no BallVfx; it is left out");
        return vfx;
    }
}
