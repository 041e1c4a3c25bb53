/*
 * Text wrapping is checked with a fixed-width measure, so a width divided by 10 is the number of
 * characters a line can hold.
 */
using Spindle.Platform.UI;

namespace Rendering.Tests;

public class TextWrapperTests
{
    // Every character is 10 px wide.
    private static float Mono(string s) => s.Length * 10f;

    /// <summary>
    /// At 100 px, "Tap the" takes 70 and adding " screen" would make 140, so the line breaks there.
    /// Empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("Tap to start", 200f, new[] { "Tap to start" })]
    [InlineData("Tap the screen to start", 100f, new[] { "Tap the", "screen to", "start" })]
    [InlineData("Best\nScore 12", 200f, new[] { "Best", "Score 12" })]
    [InlineData("Supercalifragilistic", 80f, new[] { "Supercal", "ifragili", "stic" })]
    [InlineData("点击屏幕开始游戏", 40f, new[] { "点击屏幕", "开始游戏" })]
    [InlineData("最高 Best 分数", 50f, new[] { "最高", "Best", "分数" })]
    [InlineData("", 50f, new[] { "" })]
    public void Lines_fit_the_width(string text, float width, string[] expected)
    {
        var lines = TextWrapper.Wrap(text, width, Mono);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(Mono(l) <= width));
    }
}
