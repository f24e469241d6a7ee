using System.Numerics;
using Zarvo.Engine;
using Zarvo.Game.Frame;

namespace Zarvo.Game.Effects;

/// <summary>
/// Blob shadows on the floor's top edge for the registered casters. The pool is cloned once from the template and
/// never grows; every frame sprite i lies under caster i (in activation order), scaled and faded by the caster's
/// height above the floor. Casters beyond the pool cast no shadow.
/// </summary>
public sealed class ShadowRenderer : Behaviour
{
    /// <summary>The floor whose top edge carries the shadows.</summary>
    public BoxCollider2D? floor;

    /// <summary>The shadow's look; its local scale and colour are the base values.</summary>
    public SpriteRenderer? shadowTemplate;

    public int maxShadowCount = 1;

    /// <summary>The depth (z) the shadows are placed at.</summary>
    public float shadowDepth;

    /// <summary>Factor on the base scale, over the height above the floor.</summary>
    public AnimationCurve? scaleOverHeight;

    /// <summary>Factor on the base opacity, over the height above the floor.</summary>
    public AnimationCurve? alphaOverHeight;

    [NonSerialized] private float _floorHeight;
    [NonSerialized] private readonly List<SpriteRenderer> _sprites = [];
    [NonSerialized] private Vector3 _baseScale = Vector3.One;
    [NonSerialized] private Color _baseColor = Color.White;

    /// <summary>The y of the floor's top edge, taken at creation.</summary>
    public float FloorHeight => _floorHeight;

    /// <summary>The pool, in index order.</summary>
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    protected override void Awake()
    {
        if (floor.IsAlive())
        {
            var bounds = floor.Bounds;
            _floorHeight = bounds.Center.Y + bounds.Size.Y * 0.5f;
        }
        else
        {
            Log.Error($"ShadowRenderer on '{Name}' has no floor; shadows lie at y = 0");
        }
        if (!shadowTemplate.IsAlive())
        {
            Log.Error($"ShadowRenderer on '{Name}' has no shadow template; nothing casts a shadow");
            return;
        }
        if (scaleOverHeight is null || alphaOverHeight is null)
            Log.Error($"ShadowRenderer on '{Name}' lacks a curve over height; the missing one counts as 1");

        _baseScale = shadowTemplate.Transform.LocalScale;
        _baseColor = shadowTemplate.Color;
        for (var i = 0; i < maxShadowCount; i++)
        {
            var sprite = ObjectExtensions.CreateInstance(shadowTemplate, Transform, null);
            sprite.Enabled = false;
            _sprites.Add(sprite);
        }
    }

    // After the per-frame updates, so a caster moved in Update is followed in the same frame.
    protected override void LateUpdate()
    {
        var casters = ShadowCaster.Items;
        for (var i = 0; i < _sprites.Count; i++)
        {
            var sprite = _sprites[i];
            if (!sprite.IsAlive()) continue;
            if (i >= casters.Count)
            {
                if (sprite.Enabled) sprite.Enabled = false;
                continue;
            }
            if (!sprite.Enabled) sprite.Enabled = true;
            var at = casters[i].Transform.Position;
            var h = at.Y - _floorHeight;
            sprite.Transform.Position = new Vector3(at.X, _floorHeight, shadowDepth);
            sprite.Transform.LocalScale = _baseScale * (scaleOverHeight?.Evaluate(h) ?? 1f);
            sprite.Color = _baseColor.WithAlpha(_baseColor.A * (alphaOverHeight?.Evaluate(h) ?? 1f));
        }
    }
}
