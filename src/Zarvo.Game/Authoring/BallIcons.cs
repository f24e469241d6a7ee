/*
 * Paints the ball skins as sprites. Each skin method hands Create a function from a point on the
 * unit sphere to an unlit colour; Create has BallIconPainter.Paint run it for up to four samples a
 * pixel, add tilt and light, and then wraps the texture in a sprite. The functions work in layers:
 * a base colour first, then masks from 0 to 1 that mix further colours over it, so the order of
 * the Mix calls decides what covers what. They read only fixed tables and fixed noise, so a skin
 * comes out the same every time. Nothing is cached, and every call paints a new texture.
 */
using System.Numerics;
using Zarvo.Engine;
using static Zarvo.Game.Authoring.BallIconPainter;

namespace Zarvo.Game.Authoring;

/// <summary>
/// The pictures of the catalogue's balls, drawn at start-up: each skin is a colour scheme and a pattern on the
/// sphere. The sprite is one world unit across.
/// </summary>
internal static class BallIcons
{
    /// <summary>
    /// Unit vectors, as are the other point tables, so a dot product with a surface point is the
    /// cosine of the angle between them.
    /// </summary>
    private static readonly Vector3[] _dots = SpreadPoints(22, 0.4f);
    private static readonly Vector3[] _flakes = SpreadPoints(9, 1.1f);
    private static readonly Color[] _beachWedges = [Hex("#E8352E"), Hex("#FFFFFF"), Hex("#2D6FE0"), Hex("#FFD02E"), Hex("#FFFFFF"), Hex("#2DBE5A")];
    private static readonly Color[] _rainbowBands = [Hex("#7B4FE0"), Hex("#2F8BE8"), Hex("#3CC24A"), Hex("#FFD92E"), Hex("#FF8A1E"), Hex("#E8302E")];
    private static readonly Vector3[] _bigStars = [Vector3.Normalize(new Vector3(0.35f, 0.45f, 0.82f)), Vector3.Normalize(new Vector3(-0.55f, -0.3f, 0.78f)), Vector3.Normalize(new Vector3(0.1f, -0.7f, -0.7f))];

    public static Sprite Create(string name, Func<Vector3, Color> surface, float tiltX = 18f, float tiltY = -24f,
        float specular = 0.35f, float shininess = 36f, float metallic = 0f)
    {
        var texture = Paint(name, surface, tiltX, tiltY, specular, shininess, metallic);
        // The pivot in the middle lets the ball spin about its centre. Size pixels to the unit
        // keeps the picture one unit wide, which BallTemplateBuilder relies on when it scales the
        // picture by the ball's diameter.
        return new Sprite(texture, new System.Drawing.RectangleF(0, 0, Size, Size), new Vector2(0.5f, 0.5f), Size) { Name = name };
    }

    /// <summary>Orange leather with black seams: two great circles and the curved side seams.</summary>
    public static Sprite Classic() => Create("Classic", p =>
    {
        var leather = Mix(Hex("#D9621F"), Hex("#F08A3C"), Clouds(p * 5f));
        // Fine pebbles in the leather.
        leather = Mix(leather, Hex("#B04A12"), 0.35f * Smooth(0.55f, 0.8f, Noise(p * 38f)));
        // Zero on the side seam. The absolute value mirrors one curve to both sides: it stands at
        // x = 0.62 on the equator and bends outwards to about 0.75 where it passes round to the
        // back.
        var side = MathF.Abs(p.X) - (0.62f + 0.3f * p.Y * p.Y);
        // Taking the maximum keeps crossings as dark as a single seam.
        var seam = MathF.Max(MathF.Max(Line(p.X, 0.028f), Line(p.Y, 0.028f)), Line(side, 0.028f));
        return Mix(leather, Hex("#24150C"), seam);
    }, tiltX: 22f, tiltY: -30f, specular: 0.22f, shininess: 20f);

    /// <summary>Deep blue with white bands edged in navy.</summary>
    public static Sprite Ocean() => Create("Ocean", p =>
    {
        // A whole number of waves per turn makes the ripple meet itself where longitude jumps from
        // pi to -pi. The square root fades it out at the poles, where longitude has no meaning,
        // and the Max guards against a y rounded past 1.
        var wave = p.Y + 0.06f * MathF.Sin(Longitude(p) * 4f) * MathF.Sqrt(MathF.Max(1f - p.Y * p.Y, 0f));
        // Three bands, the middle one on the equator; the poles stay blue.
        var band = MathF.Cos(wave * MathF.PI * 3f);
        // The cosine is 1 at heights 0 and 2/3 either way and -1 at 1/3 and the poles. White sets
        // in around 0.48, which is where the edge line below is centred.
        var white = Smooth(0.45f, 0.52f, band);
        var edge = Line(band - 0.48f, 0.06f) * 0.85f;
        var sea = Mix(Hex("#0E3E9E"), Hex("#2F7BE0"), p.Y * 0.5f + 0.5f);
        return Mix(Mix(sea, Hex("#F4F8FF"), white), Hex("#0A1F4D"), edge);
    }, tiltX: 28f, tiltY: -10f, specular: 0.45f, shininess: 48f);

    /// <summary>Lime green with cream polka dots.</summary>
    public static Sprite Lime() => Create("Lime", p =>
    {
        // The largest cosine belongs to the nearest dot, so one Acos after the loop is enough. The
        // clamp below keeps rounding from turning it into NaN.
        var nearest = -1f;
        foreach (var d in _dots) nearest = MathF.Max(nearest, Vector3.Dot(p, d));
        var angle = MathF.Acos(Math.Clamp(nearest, -1f, 1f));
        var dot = 1f - Smooth(0.2f, 0.23f, angle);
        // The ring spans about 0.215 to 0.275 radians and so starts under the dot's soft rim; the
        // dot is mixed in last and covers the overlap.
        var ring = Line(angle - 0.245f, 0.018f) * 0.6f;
        var green = Mix(Hex("#3FA32A"), Hex("#7DD33F"), p.Y * 0.5f + 0.5f);
        return Mix(Mix(green, Hex("#2C7A1E"), ring), Hex("#FFF6C8"), dot);
    }, specular: 0.4f, shininess: 40f);

    /// <summary>A beach ball: six coloured wedges meeting at white caps.</summary>
    public static Sprite Beach() => Create("Beach", p =>
    {
        var wedges = _beachWedges;
        var t = (Longitude(p) / (2f * MathF.PI) + 0.5f) * wedges.Length;
        // Longitude pi gives t = 6, and the remainder brings it back to wedge 0, the same wedge
        // that starts at -pi.
        var index = (int)MathF.Floor(t) % wedges.Length;
        var next = (index + 1) % wedges.Length;
        var fraction = t - MathF.Floor(t);
        // Soft seams between wedges, narrowing towards the poles where the wedges meet.
        var softness = 0.02f / MathF.Max(MathF.Sqrt(1f - p.Y * p.Y), 0.05f);
        var colour = Mix(wedges[index], wedges[next], Smooth(1f - softness, 1f, fraction));
        // The caps hide the poles, where the wedges shrink to nothing; the grey line below sits in
        // the middle of this transition.
        colour = Mix(colour, Hex("#F6F6F0"), Smooth(0.86f, 0.88f, MathF.Abs(p.Y)));
        return Mix(colour, Hex("#B9B9B0"), Line(MathF.Abs(p.Y) - 0.87f, 0.008f, 0.006f));
    }, tiltX: 35f, tiltY: -15f, specular: 0.55f, shininess: 60f);

    /// <summary>Fuzzy yellow-green felt with a curving white seam.</summary>
    public static Sprite Tennis() => Create("Tennis", p =>
    {
        // Zero on the seam, which swings twice per turn between latitudes of 0.62 radians, about
        // 36 degrees, north and south. The sign tells the two halves of the ball apart.
        var curve = Latitude(p) - 0.62f * MathF.Sin(2f * Longitude(p));
        var felt = Mix(Hex("#B5D92E"), Hex("#DDF25A"), Clouds(p * 9f));
        // This tint switches without blending; the jump lies at the centre of the white seam,
        // which covers it.
        felt = Mix(felt, Hex("#C9E83C"), curve > 0f ? 0.25f : 0f);
        return Mix(felt, Hex("#F7F7EC"), Line(curve, 0.07f, 0.02f));
    }, tiltX: 10f, tiltY: -40f, specular: 0.08f, shininess: 10f);

    /// <summary>Violet and midnight checks.</summary>
    public static Sprite Checker() => Create("Checker", p =>
    {
        // Ten columns by six rows. The number of columns must stay even, or two squares of the
        // same colour would meet where longitude wraps.
        var lon = (Longitude(p) / MathF.PI + 1f) * 5f;
        var lat = (Latitude(p) / MathF.PI + 0.5f) * 6f;
        var parity = ((int)MathF.Floor(lon) + (int)MathF.Floor(lat)) & 1;
        // Distance to the nearest grid line in cells, not radians, so the lines between columns
        // get thinner towards the poles.
        var edge = MathF.Min(MathF.Abs(lon - MathF.Round(lon)), MathF.Abs(lat - MathF.Round(lat)));
        var light = Mix(Hex("#8F55F2"), Hex("#B58BFF"), p.Y * 0.5f + 0.5f);
        var colour = parity == 0 ? light : Hex("#2A1752");
        return Mix(colour, Hex("#5B33A8"), Line(edge, 0.03f, 0.02f) * 0.7f);
    }, tiltX: 25f, tiltY: -20f, specular: 0.5f, shininess: 55f);

    /// <summary>Pink and white candy stripes spiralling round the ball.</summary>
    public static Sprite Candy() => Create("Candy", p =>
    {
        // The factor on longitude is the number of stripes and must be whole for them to join up
        // behind the ball; the one on latitude sets how steeply they wind.
        var spiral = MathF.Sin(3f * Longitude(p) + 7f * Latitude(p));
        var stripe = Smooth(-0.12f, 0.12f, spiral);
        var pink = Mix(Hex("#E83E8C"), Hex("#FF7AB6"), p.Y * 0.5f + 0.5f);
        var colour = Mix(Hex("#FFF4FA"), pink, stripe);
        // The sine passes 0.5 on its way up and again on its way down, so each pink stripe gets
        // two thin darker lines.
        return Mix(colour, Hex("#C2185B"), Line(spiral - 0.5f, 0.06f, 0.05f) * 0.5f);
    }, tiltX: 30f, tiltY: -35f, specular: 0.65f, shininess: 70f);

    /// <summary>Night sky: violet clouds, specks of light and a few bright stars.</summary>
    public static Sprite Galaxy() => Create("Galaxy", p =>
    {
        var cloud = Clouds(p * 2.6f + new Vector3(3f, 0f, 1f));
        var sky = Mix(Hex("#070B2E"), Hex("#3B1670"), Smooth(0.35f, 0.75f, cloud));
        // The different scale and offset read another region of the noise, so the pink clouds
        // don't simply follow the violet ones.
        sky = Mix(sky, Hex("#C04FB0"), 0.55f * Smooth(0.62f, 0.85f, Clouds(p * 3.3f + new Vector3(7f, 2f, 5f))));
        sky = Mix(sky, Hex("#FFFFFF"), Specks(p * 9f, 0.55f, 0.22f));
        foreach (var centre in _bigStars)
        {
            // Around drops the depth, so without this test each star would also appear on the
            // opposite side of the ball. Star and halo reach about 0.25 from the centre, where the
            // cosine is still 0.97, so nothing visible is cut.
            if (Vector3.Dot(p, centre) < 0.6f) continue;
            var d = StarDistance(Around(p, centre), 0.17f, 0.42f);
            sky = Mix(sky, Hex("#FFE98A"), 1f - Smooth(-0.01f, 0.01f, d));
            sky = Mix(sky, Hex("#FFF3C0"), 0.35f * (1f - Smooth(0f, 0.08f, d)));
        }
        return sky;
    }, tiltX: 15f, tiltY: -20f, specular: 0.5f, shininess: 50f);

    /// <summary>Flames licking up from the bottom of a dark crimson ball.</summary>
    public static Sprite Flame() => Create("Flame", p =>
    {
        // An absolute sine repeats every pi, so the factor 3.5 below gives 7 tongues a turn and 7
        // gives 14. Multiples of 0.5 are needed for the flames to join where longitude wraps.
        var lon = Longitude(p);
        var flicker = Clouds(p * 4f + new Vector3(0f, -1.5f, 0f)) - 0.5f;
        // Tongues come to a point at the top: one minus a rectified sine has cusps for peaks.
        var tongues = MathF.Pow(1f - MathF.Abs(MathF.Sin(lon * 3.5f + 0.7f)), 1.5f);
        var small = MathF.Pow(1f - MathF.Abs(MathF.Sin(lon * 7f + 2.1f)), 2f);
        // The flame tops lie between y = -0.35 and 0.6.
        var reach = -0.35f + 0.75f * tongues + 0.2f * small;
        // The higher the flame, the more it flickers.
        var height = p.Y - reach + flicker * (0.08f + 0.22f * (p.Y * 0.5f + 0.5f));
        var ember = Mix(Hex("#2A0604"), Hex("#5E0C07"), Clouds(p * 6f));
        // Height is negative inside the flame. The three masks start ever deeper, near 0, -0.27
        // and -0.58, and are mixed in that order so the hotter colour covers the cooler one.
        var outer = 1f - Smooth(-0.02f, 0.02f, height);
        var middle = 1f - Smooth(-0.3f, -0.24f, height);
        var core = 1f - Smooth(-0.62f, -0.54f, height);
        var colour = Mix(ember, Hex("#E8341C"), outer);
        colour = Mix(colour, Hex("#FF8A1E"), middle);
        return Mix(colour, Hex("#FFE36A"), core);
    }, tiltX: 12f, tiltY: -18f, specular: 0.35f, shininess: 30f);

    /// <summary>Icy blue with white six-armed snowflakes.</summary>
    public static Sprite Frost() => Create("Frost", p =>
    {
        var ice = Mix(Hex("#6FC3EC"), Hex("#D6F3FF"), Smooth(0.3f, 0.8f, Clouds(p * 3.5f)));
        var flake = 0f;
        foreach (var centre in _flakes)
        {
            // Rejects the far side, which Around would project onto the same spot. The flakes end
            // within 0.3, where the cosine is about 0.95, so they pass whole.
            if (Vector3.Dot(p, centre) < 0.8f) continue;
            var q = Around(p, centre);
            var r = q.Length();
            if (r > 0.3f) continue;
            // Fold the angle onto one arm, then draw the arm and its two side branches.
            var sector = MathF.PI / 3f;
            var a = MathF.Atan2(q.Y, q.X);
            // Leaves an angle within 30 degrees of an arm: 100 degrees rounds to two sectors and
            // becomes -20. The absolute value on the next line mirrors that to 20, so one branch
            // serves both sides.
            a -= sector * MathF.Round(a / sector);
            var arm = new Vector2(r * MathF.Cos(a), MathF.Abs(r * MathF.Sin(a)));
            var along = Line(arm.Y, 0.016f, 0.008f) * (1f - Smooth(0.24f, 0.26f, arm.X));
            var branchStart = new Vector2(0.13f, 0f);
            // A 60 degree direction of length 1, which lets the dot product below measure distance
            // along the branch; clamping it to 0.08 gives the branch its ends.
            var branchDir = new Vector2(0.5f, 0.866f);
            var offset = arm - branchStart;
            var t = Math.Clamp(Vector2.Dot(offset, branchDir), 0f, 0.08f);
            var branch = Line((offset - branchDir * t).Length(), 0.013f, 0.008f);
            var hub = 1f - Smooth(0.025f, 0.035f, r);
            flake = MathF.Max(flake, MathF.Max(MathF.Max(along, branch), hub));
        }
        return Mix(ice, Hex("#FFFFFF"), flake);
    }, tiltX: 20f, tiltY: -30f, specular: 0.75f, shininess: 80f);

    /// <summary>Polished gold with a raised star on the front.</summary>
    public static Sprite Gold() => Create("Gold", p =>
    {
        var gold = Mix(Hex("#C8901E"), Hex("#FFD35C"), Clouds(p * 3f) * 0.5f + 0.25f);
        var front = Vector3.Normalize(new Vector3(0.25f, 0.2f, 0.95f));
        // Leaves the rest of the ball plain and keeps a second star off the back. The star's tips,
        // 0.46 out, have a cosine of about 0.89 and lie well inside the limit.
        if (Vector3.Dot(p, front) < 0.5f) return gold;
        var d = StarDistance(Around(p, front), 0.46f, 0.45f);
        var star = 1f - Smooth(-0.012f, 0.012f, d);
        var bevel = Line(d + 0.03f, 0.02f, 0.015f);
        gold = Mix(gold, Hex("#FFF0A8"), star);
        return Mix(gold, Hex("#8A5A0A"), bevel * 0.8f + Line(d, 0.01f, 0.01f) * 0.5f);
    }, tiltX: 15f, tiltY: -10f, specular: 0.9f, shininess: 90f, metallic: 0.65f);

    /// <summary>Rainbow bands round a tilted axis.</summary>
    public static Sprite Rainbow() => Create("Rainbow", p =>
    {
        var bands = _rainbowBands;
        var axis = Vector3.Normalize(new Vector3(0.4f, 1f, 0.2f));
        var t = (Vector3.Dot(p, axis) * 0.5f + 0.5f) * bands.Length;
        // At the very tip of the axis t reaches 6, one past the last band, so the index is
        // clamped. The bands don't wrap: the top one blends with itself.
        var index = Math.Clamp((int)MathF.Floor(t), 0, bands.Length - 1);
        var next = Math.Min(index + 1, bands.Length - 1);
        // Only the last 15 percent of a band blends: t = 2.9 gives band 2 with about a quarter of
        // band 3.
        var blend = Smooth(0.85f, 1f, t - MathF.Floor(t));
        return Mix(bands[index], bands[next], blend);
    }, tiltX: 20f, tiltY: -25f, specular: 0.6f, shininess: 64f);

    /// <summary>Storm clouds split by two glowing lightning bolts.</summary>
    public static Sprite Thunder() => Create("Thunder", p =>
    {
        var storm = Mix(Hex("#151A36"), Hex("#3A4570"), Smooth(0.3f, 0.8f, Clouds(p * 3f + new Vector3(2f, 4f, 1f))));
        var lon = Longitude(p);
        var lat = Latitude(p);
        var bolt = 0f;
        var glow = 0f;
        for (var i = 0; i < 2; i++)
        {
            var phase = i * 2.4f;
            var zig = lon * 4f + phase;
            // A triangle wave from -1 at zig = 0 to 1 at zig = pi and back, four times round the
            // ball.
            var triangle = MathF.Abs(zig / MathF.PI - 2f * MathF.Floor(zig / (2f * MathF.PI) + 0.5f)) * 2f - 1f;
            // Each bolt zigzags 0.22 radians either side of its own latitude, one above the
            // equator and one below; the noise roughens it by up to 0.025.
            var path = (i == 0 ? 0.35f : -0.4f) + 0.22f * triangle + 0.05f * (Noise(p * 9f) - 0.5f);
            var d = MathF.Abs(lat - path);
            bolt = MathF.Max(bolt, Line(d, 0.035f, 0.012f));
            // The glow fades with distance and is down to half about 0.05 radians from the path.
            // It is mixed in before the bolt so the bolt stays bright.
            glow = MathF.Max(glow, MathF.Exp(-d * 14f));
        }
        storm = Mix(storm, Hex("#5FB8FF"), glow * 0.55f);
        return Mix(storm, Hex("#FFF9C8"), bolt);
    }, tiltX: 15f, tiltY: -30f, specular: 0.45f, shininess: 44f);
}
