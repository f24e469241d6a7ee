/*
 * Checks how AnimationCurve stores its keys and what Evaluate returns inside, at and beyond them.
 * K builds the keys; the tables Cases and Factories pair keys, or a curve from a factory method,
 * with a hand-worked value that a theory compares within Tolerance. Other tests cover larger key
 * sets, where sorting and segment search matter, then the copying of the input, rejected keys and
 * allocation in Evaluate. The tests share only constants and pure helpers, so their order does not
 * matter.
 */
namespace Zarvo.Engine.Tests;

public class AnimationCurveTests
{
    /// <summary>
    /// The margin is absolute: near 9,600, the largest midpoint used here, neighbouring floats lie
    /// about 0.001 apart, so the result has to match exactly. It can, because those times and s =
    /// 0.5 have no rounding in binary.
    /// </summary>
    private const float Tolerance = 1e-5f;
    private const float Inf = float.PositiveInfinity;

    /// <summary>
    /// Both tangents default to 0, which makes a flat key; an infinite one turns the segment on its
    /// side into a step that holds the earlier value.
    /// </summary>
    private static Keyframe K(float time, float value, float inTangent = 0f, float outTangent = 0f) =>
        new(time, value, inTangent, outTangent);

    // Expected values inside a segment come from
    //   v = h00(s) v0 + h10(s) dt out0 + h01(s) v1 + h11(s) dt in1,  s = (t - t0) / dt
    //   h00 = 2s^3 - 3s^2 + 1, h10 = s^3 - 2s^2 + s, h01 = -2s^3 + 3s^2, h11 = s^3 - s^2
    // At s = 0.5:  h00 = 0.5, h10 = 0.125, h01 = 0.5, h11 = -0.125.
    // At s = 0.25: h00 = 0.84375, h10 = 0.140625, h01 = 0.15625, h11 = -0.046875.
    public static TheoryData<string, Keyframe[], float, float> Cases => new()
    {
        // Tangents equal to the slope reproduce the straight line.
        { "linear, first quarter", [K(0, 0, 2, 2), K(2, 4, 2, 2)], 0.5f, 1f },
        { "linear, third quarter", [K(0, 0, 2, 2), K(2, 4, 2, 2)], 1.5f, 3f },

        // Flat tangents: only h01 contributes.
        { "ease in-out, midpoint", [K(0, 0), K(1, 1)], 0.5f, 0.5f },
        { "ease in-out, quarter", [K(0, 0), K(1, 1)], 0.25f, 0.15625f },

        // dt = 2, out0 = 2, in1 = -1, s = 0.5: 0.125*2*2 + 0.5*1 + (-0.125)*2*(-1) = 0.5 + 0.5 + 0.25
        { "tangents, middle", [K(0, 0, 0, 2), K(2, 1, -1, 0)], 1f, 1.25f },
        // same keys, s = 0.25: 0.140625*2*2 + 0.15625*1 + (-0.046875)*2*(-1) = 0.5625 + 0.15625 + 0.09375
        { "tangents, quarter", [K(0, 0, 0, 2), K(2, 1, -1, 0)], 0.5f, 0.8125f },
        // Segment not starting at 0, and the tangents that must be ignored (in0 = 7, out1 = -9) are not zero.
        // dt = 4, s = 0.25: 0.84375*2 + 0.140625*4*(-3) + 0.15625*4 + (-0.046875)*4*1
        //                 = 1.6875 - 1.6875 + 0.625 - 0.1875
        { "tangents, offset segment", [K(1, 2, 7, -3), K(5, 4, 1, -9)], 2f, 0.4375f },

        { "before the first key", [K(1, 3, 5, 5), K(2, 5, 5, 5)], 0f, 3f },
        { "at the first key", [K(1, 3, 5, 5), K(2, 5, 5, 5)], 1f, 3f },
        { "at the last key", [K(1, 3, 5, 5), K(2, 5, 5, 5)], 2f, 5f },
        { "after the last key", [K(1, 3, 5, 5), K(2, 5, 5, 5)], 3f, 5f },
        { "minus infinity", [K(1, 3), K(2, 5)], float.NegativeInfinity, 3f },
        { "plus infinity", [K(1, 3), K(2, 5)], Inf, 5f },
        { "NaN time", [K(1, 3), K(2, 5)], float.NaN, 3f },

        { "single key, before", [K(4, 7, 3, 3)], 0f, 7f },
        { "single key, at", [K(4, 7, 3, 3)], 4f, 7f },
        { "single key, after", [K(4, 7, 3, 3)], 9f, 7f },
        { "single key, NaN time", [K(4, 7)], float.NaN, 7f },
        { "empty", [], 1f, 0f },
        { "empty, NaN time", [], float.NaN, 0f },

        { "infinite out tangent holds", [K(0, 1, 0, Inf), K(1, 5)], 0.999f, 1f },
        { "infinite out tangent, at next key", [K(0, 1, 0, Inf), K(1, 5)], 1f, 5f },
        { "negative infinite in tangent holds", [K(0, 1), K(1, 5, float.NegativeInfinity)], 0.5f, 1f },
        { "smooth segment after a step", [K(0, 1, 0, Inf), K(1, 5), K(2, 9)], 1.5f, 7f },

        { "unsorted input, first segment", [K(2, 9), K(0, 1), K(1, 5)], 0.5f, 3f },
        { "unsorted input, second segment", [K(2, 9), K(0, 1), K(1, 5)], 1.5f, 7f },

        // The segment into a shared time ends at the first of the keys, the later one takes over there.
        { "equal times, approaching", [K(0, 0), K(1, 4), K(1, 10), K(2, 10)], 0.5f, 2f },
        { "equal times, later key wins", [K(0, 0), K(1, 4), K(1, 10), K(2, 10)], 1f, 10f },
        { "equal times, after", [K(0, 0), K(1, 4), K(1, 10), K(2, 10)], 1.5f, 10f },
        // "Later" means later in the given order, also when the input needs sorting.
        { "equal times unsorted, approaching", [K(1, 10), K(0, 0), K(1, 4)], 0.5f, 5f },
        { "equal times unsorted, later key wins", [K(1, 10), K(0, 0), K(1, 4)], 1f, 4f },
        { "equal times at the start, before", [K(0, 1), K(0, 3), K(1, 3)], -1f, 1f },
        { "equal times at the start, at", [K(0, 1), K(0, 3), K(1, 3)], 0f, 3f },
    };

    /// <summary>
    /// The comparison is written out so that the failure message can carry the case name. A NaN
    /// result fails too, because NaN &lt;= Tolerance is false.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluate_gives_the_hermite_value(string name, Keyframe[] keys, float time, float expected)
    {
        var curve = new AnimationCurve(keys);

        Assert.True(MathF.Abs(expected - curve.Evaluate(time)) <= Tolerance,
            $"{name}: expected {expected} at {time}, got {curve.Evaluate(time)}");
    }

    /// <summary>
    /// Key i sits at time i * 0.5 with value i * i - 3i, so the midpoint after key 3 is at time
    /// 1.75 and must give (0 + 4) / 2 = 2.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(64)]
    [InlineData(101)]
    public void Evaluate_many_shuffled_keys_finds_every_segment(int count)
    {
        // Flat tangents put every midpoint at the mean of its two keys.
        static float ValueAt(int i) => i * i - 3f * i;
        var keys = new Keyframe[count];
        for (int i = 0; i < count; i++)
            keys[i] = K(i * 0.5f, ValueAt(i));
        // Seeding with the count repeats the same shuffle on each run, so a failing size can be
        // reproduced.
        new Random(count).Shuffle(keys);

        var curve = new AnimationCurve(keys);

        for (int i = 0; i < count; i++)
            Assert.Equal(ValueAt(i), curve.Evaluate(i * 0.5f));
        for (int i = 0; i + 1 < count; i++)
            Assert.Equal((ValueAt(i) + ValueAt(i + 1)) / 2f, curve.Evaluate(i * 0.5f + 0.25f), Tolerance);
        Assert.Equal(ValueAt(0), curve.Evaluate(-1f));
        // The last key is at (count - 1) * 0.5, so time count lies past it: with two keys, 2
        // against 0.5.
        Assert.Equal(ValueAt(count - 1), curve.Evaluate(count));
    }

    /// <summary>
    /// Array.Sort by time alone would not guarantee this, as it is not stable and may swap keys of
    /// equal time.
    /// </summary>
    [Fact]
    public void Constructor_many_equal_time_pairs_keeps_the_given_order_of_each_pair()
    {
        // Given from the last time down, so nearly every key moves; each pair is (time, -time) then (time, time).
        const int pairs = 60;
        var keys = new List<Keyframe>();
        for (int i = pairs - 1; i >= 0; i--)
        {
            keys.Add(K(i, -i));
            keys.Add(K(i, i));
        }

        var curve = new AnimationCurve([.. keys]);

        // Once sorted, pair i takes slots 2i and 2i + 1, and the later key decides at the shared
        // time: Evaluate(5) must be 5, where a swapped pair would give -5. Pair 0 holds two equal
        // keys and says nothing about order.
        for (int i = 0; i < pairs; i++)
        {
            Assert.Equal(K(i, -i), curve.Keys[2 * i]);
            Assert.Equal(K(i, i), curve.Keys[2 * i + 1]);
            Assert.Equal(i, curve.Evaluate(i));
        }
    }

    [Fact]
    public void Constructor_sorts_and_copies_the_keys()
    {
        Keyframe[] keys = [K(3, 30), K(1, 10), K(2, 20)];

        var curve = new AnimationCurve(keys);
        // Overwrites the caller's key at time 1 after construction; a curve that kept this array
        // would now show 99 instead of 10.
        keys[1] = K(1, 99);

        Assert.Equal([K(1, 10), K(2, 20), K(3, 30)], curve.Keys.ToArray());
        Assert.Equal(3, curve.Length);
        Assert.Equal(1f, curve.FirstTime);
        Assert.Equal(3f, curve.LastTime);
        Assert.Equal(10f, curve.Evaluate(1f));
    }

    [Fact]
    public void Empty_curve_has_no_keys_and_zero_times()
    {
        var curve = new AnimationCurve();

        Assert.Equal(0, curve.Length);
        Assert.True(curve.Keys.IsEmpty);
        Assert.Equal(0f, curve.FirstTime);
        Assert.Equal(0f, curve.LastTime);
    }

    /// <summary>
    /// Times and values must be finite and tangents must not be NaN. Infinite tangents are absent
    /// because they are valid and mean a held step.
    /// </summary>
    public static TheoryData<Keyframe> BadKeys =>
    [
        K(float.NaN, 0),
        K(Inf, 0),
        K(float.NegativeInfinity, 0),
        K(2, float.NaN),
        K(2, Inf),
        K(2, 0, float.NaN),
        K(2, 0, 0, float.NaN),
    ];

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void Constructor_rejects_keys_that_cannot_be_evaluated(Keyframe bad)
    {
        // The bad key is given second, so the message must count from 0 and by given position: a
        // key at minus infinity would sort first, yet is still named Keyframe 1.
        var error = Assert.Throws<ArgumentException>(() => new AnimationCurve(K(0, 0), bad));

        Assert.Equal("keys", error.ParamName);
        Assert.Contains("Keyframe 1", error.Message);
    }

    [Fact]
    public void Constructor_rejects_null()
    {
        Assert.Throws<ArgumentNullException>(() => new AnimationCurve(null!));
    }

    /// <summary>
    /// Linear and EaseInOut take start time, start value, end time, end value; Constant takes both
    /// times, then the value. Linear puts its slope on both sides of both keys, (6 - 2) / (3 - 1) =
    /// 2 in the first row, and reversed times give the same sorted keys. When the times coincide
    /// there is no slope to compute, and one flat key with the first value remains.
    /// </summary>
    public static TheoryData<string, AnimationCurve, Keyframe[], float, float> Factories => new()
    {
        { "linear", AnimationCurve.Linear(1, 2, 3, 6), [K(1, 2, 2, 2), K(3, 6, 2, 2)], 1.5f, 3f },
        { "linear, falling", AnimationCurve.Linear(0, 4, 2, 0), [K(0, 4, -2, -2), K(2, 0, -2, -2)], 0.5f, 3f },
        { "linear, times reversed", AnimationCurve.Linear(3, 6, 1, 2), [K(1, 2, 2, 2), K(3, 6, 2, 2)], 2.5f, 5f },
        { "linear, one instant", AnimationCurve.Linear(2, 1, 2, 9), [K(2, 1)], 5f, 1f },
        { "ease in-out", AnimationCurve.EaseInOut(0, 0, 1, 1), [K(0, 0), K(1, 1)], 0.5f, 0.5f },
        // dt = 4, s = 0.25: 0.84375*10 + 0.15625*30
        { "ease in-out, offset", AnimationCurve.EaseInOut(2, 10, 6, 30), [K(2, 10), K(6, 30)], 3f, 13.125f },
        { "ease in-out, one instant", AnimationCurve.EaseInOut(1, 3, 1, 8), [K(1, 3)], 0f, 3f },
        { "constant", AnimationCurve.Constant(0, 2, 5), [K(0, 5), K(2, 5)], 1.3f, 5f },
    };

    [Theory]
    [MemberData(nameof(Factories))]
    public void Factory_builds_the_expected_keys(string name, AnimationCurve curve, Keyframe[] expectedKeys, float time, float expected)
    {
        Assert.Equal(expectedKeys, curve.Keys.ToArray());
        Assert.True(MathF.Abs(expected - curve.Evaluate(time)) <= Tolerance,
            $"{name}: expected {expected} at {time}, got {curve.Evaluate(time)}");
    }

    [Fact]
    public void Evaluate_does_not_allocate()
    {
        var keys = new Keyframe[50];
        // One key in three has an infinite out tangent, so the measured loop passes through held
        // segments as well as smooth ones.
        for (int i = 0; i < keys.Length; i++)
            keys[i] = K(i, i % 7, 1, i % 3 == 0 ? Inf : -1);
        var curve = new AnimationCurve(keys);
        float sum = curve.Evaluate(0.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Times run from -5 to about 55 against keys at 0 to 49, which covers both ends and the
        // segments between.
        for (int i = 0; i < 2000; i++)
            sum += curve.Evaluate(i * 0.03f - 5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // An infinite tangent that leaked into the arithmetic would leave the sum infinite or NaN.
        Assert.True(float.IsFinite(sum));
    }
}
