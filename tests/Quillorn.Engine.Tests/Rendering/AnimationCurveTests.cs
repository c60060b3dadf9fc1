/*
 * Checks how a curve turns keys into values: Hermite interpolation between two keys, the end value
 * outside them, and sorted keys however they were given. Make builds the curves by name, because
 * test attributes can hold only constants. Expected values are worked out by hand from the keys
 * and their slopes.
 */
namespace Quillorn.Engine.Tests.Rendering;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// A key is time, value, incoming slope, outgoing slope. An infinite outgoing slope turns the
    /// segment into a step that holds its first value until the next key's time.
    /// </summary>
    private static AnimationCurve Make(string kind) => kind switch
    {
        "linear" => AnimationCurve.Linear(0, 0, 2, 10),
        "ease" => AnimationCurve.EaseInOut(0, 0, 1, 1),
        "constant" => AnimationCurve.Constant(0, 1, 3),
        // A hump: rises with slope 4, peaks at 1 (flat), falls back with slope -4.
        "hump" => new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 2, 0, 0), new Keyframe(2, 0, -4, 0)),
        "step" => new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5)),
        "unsorted" => new AnimationCurve(new Keyframe(2, 10, 5, 5), new Keyframe(0, 0, 5, 5)),
        "single" => new AnimationCurve(new Keyframe(3, 7)),
        "empty" => new AnimationCurve(),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("linear", -1f, 0f)]      // clamped before the first key
    [InlineData("linear", 0.5f, 2.5f)]
    [InlineData("linear", 1f, 5f)]
    [InlineData("linear", 3f, 10f)]      // clamped after the last key
    [InlineData("ease", 0.5f, 0.5f)]
    [InlineData("ease", 0.25f, 0.15625f)] // smoothstep 3s²-2s³
    [InlineData("ease", 0.75f, 0.84375f)]
    [InlineData("constant", 0.3f, 3f)]
    [InlineData("hump", 0.5f, 1.5f)]      // h00·0 + h10·1·4 + h01·2 = 0.5 + 1
    [InlineData("hump", 1f, 2f)]
    [InlineData("hump", 1.5f, 1.5f)]
    [InlineData("step", 0.99f, 1f)]
    [InlineData("step", 1f, 5f)]
    [InlineData("unsorted", 1f, 5f)]
    [InlineData("single", -5f, 7f)]
    [InlineData("single", 50f, 7f)]
    [InlineData("empty", 1f, 0f)]
    [InlineData("linear", float.NaN, 0f)]
    public void EvaluatesHermiteSegmentsAndClampsOutside(string kind, float t, float expected)
    {
        // For the hump at 1.5, halfway from value 2 to 0, the start value gives 0.5 · 2 = 1 and
        // the incoming slope gives -0.125 · -4 = 0.5, together 1.5. A NaN time gives the linear
        // curve's first value, and an empty curve gives 0.
        Assert.Equal(expected, Make(kind).Evaluate(t), 4);
    }

    [Fact]
    public void AddedKeysKeepTheCurveSortedAndSmooth()
    {
        var c = new AnimationCurve();
        // The middle key comes last, so it must be inserted between the others. The points lie on
        // value = 2 · time, hence 1 at 0.5 and 3 at 1.5.
        c.AddKey(2, 4);
        c.AddKey(0, 0);
        c.AddKey(1, 2);
        Assert.Equal(new[] { 0f, 1f, 2f }, c.keys.Select(k => k.time));
        // Points on a straight line get the line's slope, so the curve is the line.
        Assert.Equal(1f, c.Evaluate(0.5f), 4);
        Assert.Equal(3f, c.Evaluate(1.5f), 4);
    }

    [Fact]
    public void RejectsKeysThatAreNotNumbers()
    {
        // A NaN time has no place in a sorted list of keys. Infinity is refused as a value, though
        // it is allowed as a slope.
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(float.NaN, 1)));
        Assert.Throws<ArgumentException>(() => new AnimationCurve().AddKey(0, float.PositiveInfinity));
    }
}
