using Zarvo.Engine;

namespace Zarvo.Game.Effects;

/// <summary>
/// A ball skin's four particle-effect templates: the burst on every throw, the glow while a combo runs, and the
/// stronger effects of combos of 2 and of 3 or more. A data asset shared by every clone of the skin; each template
/// is an object outside the scene that the ball's effect holders clone. A missing template means no such effect.
/// </summary>
public sealed class BallVfxSet
{
    private readonly GameObject? _throw;
    private readonly GameObject? _glow;
    private readonly GameObject? _combo2;
    private readonly GameObject? _combo3;

    public BallVfxSet(GameObject? throwVfx = null, GameObject? glow = null, GameObject? combo2 = null, GameObject? combo3 = null)
    {
        _throw = throwVfx;
        _glow = glow;
        _combo2 = combo2;
        _combo3 = combo3;
    }

    public string Name { get; init; } = "";

    public GameObject? Throw => _throw;

    public GameObject? Glow => _glow;

    public GameObject? Combo2 => _combo2;

    public GameObject? Combo3 => _combo3;
}
