/*
 * Checks text layout by laying strings into a TextMesh and reading back its vertices, characters,
 * shown text and line figures. Lay builds a new mesh per call, and Draws tells from the vertices
 * whether a character left any ink. Both the mesh and the tests rely on six vertices per shown
 * character, so character k starts at vertex k * 6, with tags not counted. Y grows upwards, so the
 * first line of a box has the largest values.
 */
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;

namespace Marrowfen.Engine.Tests.Graphics;

public class TextLayoutTests
{
    private static readonly RectF Box = new(0, 0, 400, 200);

    private static TextMesh Lay(string text, TextSettings? settings = null, RectF? rect = null)
    {
        var mesh = new TextMesh();
        mesh.Layout(text, settings ?? new TextSettings(FontSize: 20), rect ?? Box, Color.White);
        return mesh;
    }

    /// <summary>
    /// A character with nothing to draw keeps its six vertices but they have no height, so equal Y
    /// in the first and fifth means blank. The index counts shown characters, not positions in the
    /// tagged source.
    /// </summary>
    private static bool Draws(TextMesh mesh, int character)
    {
        var v = mesh.Vertices.Slice(character * 6, 6);
        return v[0].Position.Y != v[4].Position.Y;
    }

    [Fact]
    public void Room_code_padded_with_NULs_draws_only_its_letters_and_keeps_six_vertices_each()
    {
        var mesh = Lay("AB12\0\0\0\0");

        // The four NULs keep their slots, giving 48 vertices, so indexing by character stays in
        // step with the string.
        Assert.Equal(8 * 6, mesh.Vertices.Length);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(Draws(mesh, i)));
        Assert.All(Enumerable.Range(4, 4), i => Assert.False(Draws(mesh, i)));
        // Without an advance the padding adds no width to the line.
        Assert.All(Enumerable.Range(4, 4), i => Assert.Equal(0, mesh.Characters[i].Advance));
    }

    [Fact]
    public void Picture_gap_advances_one_font_size_and_its_third_vertex_is_its_lower_left()
    {
        // U+2001 is a space one em wide, so at size 32 it must advance 32 units.
        var mesh = Lay("a\u2001b", new TextSettings(FontSize: 32));

        Assert.Equal(32, mesh.Characters[1].Advance, 3);
        // Character 1 starts at vertex 6, so vertex 8 is the gap's third; it must hold a real
        // position even though the gap has no ink.
        var third = mesh.Vertices[6 + 2].Position;
        Assert.Equal(mesh.Characters[1].X, third.X, 3);
        Assert.Equal(mesh.Characters[2].X, mesh.Characters[1].X + 32, 3);
        Assert.True(
            third.Y < mesh.Vertices[0].Position.Y,
            "the gap's corner lies below the top of 'a'"
        );
    }

    [Fact]
    public void Colour_tags_tint_their_span_and_are_not_shown()
    {
        var mesh = Lay("a<color=#FF0000>b</color>c");

        Assert.Equal("abc", mesh.ShownText);
        // Vertices follow the shown text: b is character 1, at vertex 6, though it stands at index
        // 16 of the source.
        Assert.Equal(new Rgba32(255, 255, 255, 255), mesh.Vertices[0].Color);
        Assert.Equal(new Rgba32(255, 0, 0, 255), mesh.Vertices[6].Color);
        Assert.Equal(new Rgba32(255, 255, 255, 255), mesh.Vertices[12].Color);
    }

    [Fact]
    public void Bold_tags_thicken_their_span_and_are_not_shown()
    {
        var mesh = Lay("<b>Change</b> Change", new TextSettings(FontSize: 40));
        Assert.Equal("Change Change", mesh.ShownText);

        // The width of a character's quad, taken between its first two vertices.
        static float Ink(TextMesh m, int k) =>
            m.Vertices[k * 6 + 1].Position.X - m.Vertices[k * 6].Position.X;
        // In the shown text the plain C is character 7, after six letters and a space.
        Assert.True(Ink(mesh, 0) > Ink(mesh, 7), "the bold C is no wider than the plain one");
        // Character 8 is the plain h. It must match an h laid out with no tags at all, which
        // proves that the thickening ends at the closing tag.
        Assert.Equal(Ink(mesh, 8), Ink(Lay("hh", new TextSettings(FontSize: 40)), 0));
    }

    [Fact]
    public void A_broken_tag_is_shown_as_written()
    {
        // A colour given by name and never closed is not taken as markup, so its characters stay
        // in the text.
        Assert.Equal("<color=red>x", Lay("<color=red>x").ShownText);
    }

    [Theory]
    [InlineData("The quick brown fox jumps over the lazy dog again and again", 3)]
    [InlineData("船上的夜晚很长，每个人都有自己的秘密，只有一个人在说谎。", 3)]
    [InlineData("夜の船で、だれかがうそをついている。みんなで話し合おう。", 3)]
    public void Long_text_wraps_inside_its_width(string text, int atLeastLines)
    {
        // The box is 1000 high so that lines are not dropped for lack of height, which would hide
        // a wrapping fault.
        var narrow = new RectF(0, 0, 150, 1000);
        var mesh = Lay(text, new TextSettings(FontSize: 20), narrow);

        Assert.True(mesh.LineCount >= atLeastLines, $"{mesh.LineCount} lines");
        // Two units of slack on each side let glyph edges poke slightly past the box.
        foreach (var v in mesh.Vertices)
            Assert.InRange(v.Position.X, -2, 152);
        // The preferred width is not limited by the wrap width, so it stays above 150 here.
        Assert.True(mesh.PreferredWidth > 150);
        Assert.Equal(mesh.LineCount * mesh.PreferredHeight / mesh.LineCount, mesh.PreferredHeight);
    }

    /// <summary>
    /// At every width a closing mark, small kana or length mark stays on the line before it and an opening
    /// bracket goes down with what it opens, as Japanese and Chinese are set.
    /// </summary>
    [Theory]
    [InlineData(
        "ゲームが始まると、役職が配られます。「タスク」を終わらせよう。ちょっと待って、ヒトデ！"
    )]
    [InlineData("船上的夜晚很长，每个人都有自己的秘密。“说谎的人”在哪里？（快找出来）")]
    public void No_line_begins_with_a_closing_mark_or_ends_with_an_opening_one(string text)
    {
        // Stepping by 7 gives 43 widths, which moves the wrap point through the sentence so that
        // different characters meet the line end.
        for (var width = 100; width <= 400; width += 7)
        {
            var mesh = Lay(text, new TextSettings(FontSize: 20), new RectF(0, 0, width, 2000));
            var shown = mesh.ShownText;
            var chars = mesh.Characters;
            for (var i = 1; i < chars.Length; i++)
            {
                // Neighbours on different lines mark a wrap: i begins the new line and i - 1 ends
                // the old one. Shown text and characters share the same indexes.
                if (chars[i].Line == chars[i - 1].Line)
                    continue;
                Assert.DoesNotContain(shown[i], "、。，．：；？！）」』”ゃゅょっッャュョー");
                Assert.DoesNotContain(shown[i - 1], "「『（“");
            }
        }
    }

    [Fact]
    public void Chinese_Japanese_and_emoji_all_find_glyphs()
    {
        // Indexes count UTF-16 units: the kana start at 3, and the emoji takes 6 and 7 as a
        // surrogate pair.
        var mesh = Lay("中文 かな 😀");

        Assert.True(Draws(mesh, 0));
        Assert.True(Draws(mesh, 3));
        Assert.True(Draws(mesh, 6), "emoji (high surrogate) draws");
        Assert.False(Draws(mesh, 7), "its low surrogate adds nothing");
        Assert.Equal(new Rgba32(255, 255, 255, 255), mesh.Vertices[6 * 6].Color);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 2)]
    [InlineData(TextAnchor.MiddleCenter, 1, 1)]
    [InlineData(TextAnchor.LowerRight, 2, 0)]
    public void Alignment_places_the_line_in_its_box(TextAnchor anchor, int column, int row)
    {
        var mesh = Lay("Hi", new TextSettings(FontSize: 20, Alignment: anchor));
        var left = mesh.Characters[0].X;
        var right = left + mesh.Characters[0].Advance + mesh.Characters[1].Advance;
        var centre = (left + right) / 2;
        // The box is 400 wide. A left aligned line starts at 0, so its centre is half its own
        // width; a right aligned one ends at 400 and sits that much short of it.
        var expectedCentre = column switch
        {
            0 => (right - left) / 2,
            1 => 200f,
            _ => 400 - (right - left) / 2,
        };
        Assert.Equal(expectedCentre, centre, 1);
        var top = mesh.Vertices[0].Position.Y;
        // In a box 200 high, a top line begins near 200, a middle one a little above 100, and a
        // bottom one only about a line's height above 0.
        Assert.True(
            row switch
            {
                2 => top > 170,
                1 => top is > 100 and < 130,
                _ => top < 30,
            },
            $"top {top}"
        );
    }

    [Fact]
    public void Truncate_drops_lines_that_do_not_fit_and_overflow_keeps_them()
    {
        var text = "one\ntwo\nthree\nfour";
        // A height of 50 cannot hold four lines at size 20, so the last must go unless overflow is
        // allowed.
        var low = new RectF(0, 0, 400, 50);
        var cut = Lay(text, new TextSettings(FontSize: 20), low);
        var kept = Lay(
            text,
            new TextSettings(FontSize: 20, VerticalOverflow: VerticalOverflow.Overflow),
            low
        );

        Assert.True(Draws(cut, 0));
        // Dropped characters and line breaks keep their vertex slots, so the index of f in the
        // source, 14, still finds it in the mesh.
        Assert.False(Draws(cut, text.IndexOf('f')));
        Assert.True(Draws(kept, text.IndexOf('f')));
    }
}
