/*
 * Checks Easing.Evaluate as a pure function of an ease and a time. The theory data is built from
 * the Ease enum by name, so a newly added ease joins the end-point test by itself, and the middle
 * and mirror tests if its name has the matching prefix. Fixed sample values then pin individual
 * curves, which the general rules alone could not tell apart.
 */
using Roost.Platform.Tweening;

namespace Roost.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    public static TheoryData<Ease> InOutEases => new(Enum.GetValues<Ease>().Where(e => e.ToString().StartsWith("InOut")));

    /// <summary>
    /// Pairs names by swapping the prefix: InQuad gives "Out" + "Quad". Enum.Parse throws if an In
    /// ease has no Out partner, so the data itself demands one.
    /// </summary>
    public static TheoryData<Ease, Ease> InOutPairs
    {
        get
        {
            var data = new TheoryData<Ease, Ease>();
            foreach (var e in Enum.GetValues<Ease>())
            {
                var name = e.ToString();
                if (name.StartsWith("In") && !name.StartsWith("InOut"))
                    data.Add(e, Enum.Parse<Ease>("Out" + name[2..]));
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_on_zero_lands_exactly_on_one_and_has_no_jump_at_the_ends(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // The margin leaves room for steep but continuous curves: OutCirc at 1e-5 is already about
        // 0.0045.
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
    }

    [Theory]
    [MemberData(nameof(InOutEases))]
    public void In_out_eases_pass_the_middle_at_one_half(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 5);
    }

    [Theory]
    [MemberData(nameof(InOutPairs))]
    public void Out_eases_mirror_their_in_ease(Ease inEase, Ease outEase)
    {
        // Mirroring means out(t) = 1 - in(1 - t). For the quad pair at 0.1 that is 1 - 0.81 =
        // 0.19.
        foreach (var t in new[] { 0.1f, 0.37f, 0.5f, 0.8f, 0.95f })
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 4);
    }

    /// <summary>
    /// The Flash rows fit three straight legs, up, down and up again, each a third long: 0.6 lies
    /// on the falling leg, 2 - 3 * 0.6 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.Flash, 0.25f, 0.75f)]
    [InlineData(Ease.Flash, 0.5f, 0.5f)]
    [InlineData(Ease.Flash, 0.6f, 0.2f)]
    [InlineData(Ease.Flash, 0.9f, 0.7f)]
    public void Curves_have_their_known_shape(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Out_back_overshoots_by_about_ten_percent()
    {
        // Samples in thousandths, because the peak is not at the middle, where the curve is only
        // at 1.0877.
        float peak = Enumerable.Range(0, 1001).Max(i => Easing.Evaluate(Ease.OutBack, i / 1000f));
        Assert.InRange(peak, 1.09f, 1.11f);
    }
}
