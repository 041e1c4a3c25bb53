using Spindle.Game;

namespace Game.Tests;

public class NumberTextsTests
{
    [Fact]
    public void Prepared_texts_are_kept_and_only_missing_ones_are_made_again()
    {
        var texts = new NumberTexts();
        texts.Prepare("best", " ", 10, 5);
        var first = texts.Get("best", " ", 12);
        Assert.Equal("best 12", first);
        // the next level starts higher: the overlap is the same text, only the new numbers are added
        texts.Prepare("best", " ", 12, 5);
        Assert.Same(first, texts.Get("best", " ", 12));
        Assert.Equal(7, texts.Count);
        Assert.Equal("combo ×3", texts.Get("combo", " ×", 3));
        // another language, another word: its own texts
        Assert.Equal("meilleur 12", texts.Get("meilleur", " ", 12));
        Assert.Equal(7, texts.Count);
    }

    [Fact]
    public void The_store_stays_bounded()
    {
        var texts = new NumberTexts();
        texts.Prepare("best", " ", 0, NumberTexts.MaxTexts);
        texts.Prepare("best", " ", NumberTexts.MaxTexts, 10);
        Assert.Equal(10, texts.Count);
        Assert.Equal("best 5", texts.Get("best", " ", 5));
    }
}
