using Herdlands.Engine.UI;

namespace Herdlands.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character half the size wide: easy sums.</summary>
    sealed class Mono : IGlyphMetrics
    {
        public float Advance(char ch, bool bold, float size) => size * 0.5f;
    }

    static Text T(string s, float size = 20, bool wrap = true) => new() { text = s, fontSize = size, wrap = wrap, minSizeFactor = 0.6f };

    /// <summary>Every line break falls between words, or shows a hyphen, or the text ends in an ellipsis.</summary>
    static void AssertNoSilentCut(TextLayout l, string s)
    {
        for (int i = 0; i < l.Lines; i++)
        {
            int end = l.LineEnd(i);
            bool midWord = end > 0 && end < s.Length && char.IsLetter(s[end - 1]) && char.IsLetter(s[end]);
            bool last = i == l.Lines - 1;
            Assert.True(!midWord || l.LineHyphen(i) || last && l.EndsInEllipsis, $"line {i} is cut mid-word without a sign: '{s[l.LineStart(i)..end]}'");
        }
    }

    [Theory]
    // text, size, box width x height, wrap: expected lines, shrunk, cut
    [InlineData("Play", 20, 200, 30, true, 1, false, false)]
    [InlineData("Eat and drink often", 20, 140, 60, true, 2, false, false)]          // 190 wide: wraps at a space
    [InlineData("Достижения", 20, 80, 30, true, 1, true, false)]                     // 100 wide word: shrinks to 16
    [InlineData("one two three four five six", 20, 100, 30, true, 2, true, false)]   // three lines at 20: shrinks until two fit 30 high
    [InlineData("Achievements", 20, 100, 30, false, 1, true, false)]                 // one line: shrinks to fit its width
    [InlineData("Неудовлетворительно", 20, 60, 30, true, 2, true, true)]             // even at 12 too wide: hyphen, then an ellipsis below
    [InlineData("Achievements of a lifetime", 20, 60, 30, false, 1, true, true)]     // one line at 12 is 156: ends in an ellipsis
    public void A_long_text_wraps_then_shrinks_and_only_past_the_smallest_size_is_cut_with_a_sign(
        string s, float size, float w, float h, bool wrap, int lines, bool shrunk, bool cut)
    {
        var l = new TextLayout(new Mono());
        var t = T(s, size, wrap);
        l.Layout(t, w, h);
        Assert.True(lines == l.Lines, $"{l.Lines} lines at size {l.Size}, cut {l.Cut}");
        Assert.Equal(shrunk, l.Shrunk);
        Assert.Equal(cut, l.Cut);
        Assert.True(l.Size >= size * t.minSizeFactor - 0.01f && l.Size <= size);
        for (int i = 0; i < l.Lines; i++) Assert.True(l.LineWidth(i) <= w + 0.01f, $"line {i} is {l.LineWidth(i)} wide in a box of {w}");
        AssertNoSilentCut(l, s);
    }

    [Fact]
    public void The_chosen_size_is_kept_while_text_and_box_stay_and_worked_out_again_when_either_changes()
    {
        var l = new TextLayout(new Mono());
        var t = T("Достижения", 20);
        l.Layout(t, 80, 30);
        float first = l.Size;
        l.Layout(t, 80, 30);
        Assert.Equal(first, l.Size);
        l.Layout(t, 400, 30);
        Assert.Equal(20, l.Size);
        t.text = "Ok";
        l.Layout(t, 80, 30);
        Assert.Equal(20, l.Size);
    }

    [Fact]
    public void The_font_files_measure_latin_and_cyrillic_like_the_window_and_bold_is_wider()
    {
        var dir = FontsFolder();
        var m = FontFileMetrics.FromFolder(dir);
        Assert.True(m.Advance('W', false, 30) > m.Advance('i', false, 30));
        Assert.True(m.Advance('Ж', false, 30) > m.Advance('г', false, 30));
        Assert.True(m.Advance('Ж', true, 30) > m.Advance('Ж', false, 30));
        // Widths scale with the size inside one atlas size; a space has a width too.
        Assert.Equal(m.Advance('Д', false, 20) * 1.5f, m.Advance('Д', false, 30), 3);
        Assert.True(m.Advance(' ', false, 30) > 0);
    }

    static string FontsFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "content", "fonts");
            if (File.Exists(Path.Combine(p, "DejaVuSans.ttf"))) return p;
        }
        throw new InvalidOperationException("content/fonts not found");
    }
}
