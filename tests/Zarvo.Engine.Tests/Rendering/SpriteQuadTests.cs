/*
 * Checks the four world corners and texture coordinates that GetWorldQuad writes into spans
 * supplied by the caller. A table of cases sends placements, pivots and flips through one theory,
 * and separate facts cover a parent, a rectangle cut from a sheet and a renderer without a sprite.
 * Corner order is the contract they share: index 0 is the bottom left of the unflipped sprite and
 * the rest follow counter-clockwise. Corners are in world units with y up, texture coordinates run
 * from 0 to 1 with the top row at 0.
 */
using System.Drawing;
using System.Numerics;

namespace Zarvo.Engine.Tests.Rendering;

public sealed class SpriteQuadTests : SceneTestBase
{
    public sealed record Case(string Name, Vector2 Position, float Rotation, Vector2 Scale, bool FlipX, bool FlipY, Vector2 Pivot, Vector2[] Corners)
    {
        /// <summary>
        /// The test runner labels a case with its argument's text, so the name takes the place of
        /// the record's long default listing.
        /// </summary>
        public override string ToString() => Name;
    }

    // A 64 by 32 pixel sprite at 32 pixels a unit: 2 by 1 world units. Corners: bottom left, bottom right,
    // top right, top left of the unflipped sprite.
    public static TheoryData<Case> Cases => new()
    {
        new("centred", Vector2.Zero, 0f, Vector2.One, false, false, new(0.5f, 0.5f),
            [new(-1, -0.5f), new(1, -0.5f), new(1, 0.5f), new(-1, 0.5f)]),
        new("moved and turned a quarter", new(3, 4), 90f, Vector2.One, false, false, new(0.5f, 0.5f),
            [new(3.5f, 3), new(3.5f, 5), new(2.5f, 5), new(2.5f, 3)]),
        new("scaled", Vector2.Zero, 0f, new(2, 3), false, false, new(0.5f, 0.5f),
            [new(-2, -1.5f), new(2, -1.5f), new(2, 1.5f), new(-2, 1.5f)]),
        new("flipped across", Vector2.Zero, 0f, Vector2.One, true, false, new(0.5f, 0.5f),
            [new(1, -0.5f), new(-1, -0.5f), new(-1, 0.5f), new(1, 0.5f)]),
        new("flipped upside down", Vector2.Zero, 0f, Vector2.One, false, true, new(0.5f, 0.5f),
            [new(-1, 0.5f), new(1, 0.5f), new(1, -0.5f), new(-1, -0.5f)]),
        new("pivot bottom left", Vector2.Zero, 0f, Vector2.One, false, false, new(0, 0),
            [new(0, 0), new(2, 0), new(2, 1), new(0, 1)]),
        new("flipped about a corner pivot", Vector2.Zero, 0f, Vector2.One, true, false, new(0, 0),
            [new(0, 0), new(-2, 0), new(-2, 1), new(0, 1)]),
        // Both flips undo a half turn: the corners land where an unturned, unflipped sprite has them.
        new("turned, scaled and flipped both ways", new(1, 1), 180f, new(2, 1), true, true, new(0.5f, 0.5f),
            [new(-1, 0.5f), new(3, 0.5f), new(3, 1.5f), new(-1, 1.5f)]),
    };

    /// <summary>
    /// The expected corners follow from taking a corner relative to the pivot, then flipping,
    /// scaling, turning and moving it. In "moved and turned a quarter" the bottom left (-1, -0.5)
    /// turns counter-clockwise to (0.5, -1) and moves by (3, 4) to (3.5, 3). Flips mirror about the
    /// pivot and not the centre, so with a corner pivot (2, 0) becomes (-2, 0).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Corners_follow_position_rotation_scale_pivot_and_flips(Case c)
    {
        var texture = new Texture2D(64, 32);
        var renderer = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(texture, new RectangleF(0, 0, 64, 32), c.Pivot, pixelsPerUnit: 32f);
        renderer.FlipX = c.FlipX;
        renderer.FlipY = c.FlipY;
        renderer.Transform.LocalPosition = new Vector3(c.Position, 0f);
        renderer.Transform.LocalRotation = c.Rotation;
        renderer.Transform.LocalScale = new Vector3(c.Scale, 1f);

        // Index i of one span belongs to index i of the other.
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        Assert.True(renderer.GetWorldQuad(corners, uvs));

        for (var i = 0; i < 4; i++)
        {
            // Four decimals, because a turn worked out in floats does not land exactly on the
            // round figures.
            Assert.Equal(c.Corners[i].X, corners[i].X, 4);
            Assert.Equal(c.Corners[i].Y, corners[i].Y, 4);
        }
        // Flipping moves the corners, never the texture coordinates: bottom left keeps the texture's bottom left.
        Assert.Equal(new Vector2(0, 1), uvs[0]);
        // Indices 0 and 2 are opposite corners, so the two checks pin the full range on both axes.
        Assert.Equal(new Vector2(1, 0), uvs[2]);
    }

    [Fact]
    public void A_child_sprite_is_placed_through_its_parents()
    {
        var parent = new GameObject("Parent");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalRotation = 90f;
        var child = new GameObject("Child", parent.Transform);
        // The parent turns this offset from (2, 0) to (0, 2), then moves it by (1, 0).
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        var renderer = child.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(new Texture2D(64, 32), pixelsPerUnit: 32f);

        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        renderer.GetWorldQuad(corners, uvs);

        // The child sits at (1, 2) turned a quarter; its bottom left (-1, -0.5) turns to (0.5, -1).
        Assert.Equal(1.5f, corners[0].X, 4);
        // Adding the child's (1, 2) to the turned corner gives (1.5, 1).
        Assert.Equal(1f, corners[0].Y, 4);
    }

    [Fact]
    public void A_sprite_cut_from_a_sheet_maps_its_rectangle_with_rows_from_the_top()
    {
        var renderer = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(new Texture2D(64, 64), new RectangleF(16, 0, 32, 16), new Vector2(0.5f, 0.5f), 16f);

        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        renderer.GetWorldQuad(corners, uvs);

        // The cut spans columns 16 to 48 of 64, so u runs from 0.25 to 0.75. Its rows 0 to 16 give
        // v = 0 at the top and 0.25 at the bottom.
        Assert.Equal(new Vector2(0.25f, 0.25f), uvs[0]);
        Assert.Equal(new Vector2(0.75f, 0.25f), uvs[1]);
        Assert.Equal(new Vector2(0.75f, 0f), uvs[2]);
        Assert.Equal(new Vector2(0.25f, 0f), uvs[3]);
        Assert.Equal(new Vector2(-1f, -0.5f), corners[0]);
    }

    [Fact]
    public void Without_a_sprite_there_is_no_quad()
    {
        var renderer = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        // The return value, not the spans, says whether there is a quad, so a caller has to test
        // it first.
        Assert.False(renderer.GetWorldQuad(corners, uvs));
    }
}
