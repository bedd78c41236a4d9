/*
 * Checks the easing curves that map normalized time to progress, and the parsing of their names.
 * One theory runs over the whole Ease enum and tests what the curves share: exact ends, no jumps
 * and clamped time. The others pin single points, overshoot and accepted names.
 */
using Mirelle.Engine.Tweening;

namespace Mirelle.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without touching this class.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_meets_its_end_points_continuously(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just inside the ends the curve must already be there: catches curves offset by a constant.
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
        // The in-out halves must meet in the middle.
        Assert.InRange(Easing.Evaluate(ease, 0.5f + 1e-4f) - Easing.Evaluate(ease, 0.5f - 1e-4f), -0.02f, 0.02f);
        // Outside 0..1 time is clamped.
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
    }

    /// <summary>
    /// The expected values follow from the formulas. InOutQuart at 0.25 is 8 * 0.25^4 = 0.03125,
    /// and 0.75 mirrors it as 1 - 0.03125. OutBounce is sampled at about 1 / 2.75, where it first
    /// touches 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.36364f, 1f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    public void Mid_points_match_the_curves(Ease ease, float t, float expected) =>
        Assert.InRange(Easing.Evaluate(ease, t), expected - 1e-3f, expected + 1e-3f);

    [Fact]
    public void Back_and_elastic_overshoot_inside_the_range()
    {
        // Clamping applies to time, not to the result: these curves must be free to leave 0..1
        // between their ends.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.1f) < 0f);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.9f) > 1f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    /// <summary>
    /// Case does not matter, as "linear" shows. "99" is listed because Enum.TryParse accepts
    /// numeric text even when no member has that value.
    /// </summary>
    [Theory]
    [InlineData("InOutQuart", true, Ease.InOutQuart)]
    [InlineData("linear", true, Ease.Linear)]
    [InlineData("InOutBack", true, Ease.InOutBack)]
    [InlineData("Wobble", false, Ease.Linear)]
    [InlineData("", false, Ease.Linear)]
    [InlineData("99", false, Ease.Linear)]
    public void Ease_names_from_content_parse(string name, bool ok, Ease expected)
    {
        Assert.Equal(ok, Easing.TryParse(name, out var ease));
        // On failure the out value is not checked, so the last column has no effect in those rows.
        if (ok) Assert.Equal(expected, ease);
    }
}
