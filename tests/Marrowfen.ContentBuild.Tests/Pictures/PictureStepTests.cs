/*
 * Runs the picture step over a small content tree in a temporary folder and reads back what it
 * writes. xUnit creates a new instance for each test, so the constructor lays down fresh sources,
 * a test may overwrite them freely, and Dispose removes the whole tree. Build runs the step and
 * returns its context, whose Built and Skipped counts tell which outputs were made and which were
 * left alone.
 */
using Marrowfen.ContentBuild.Pictures;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Tests.Pictures;

public sealed class PictureStepTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pictures").FullName;
    private string Content => Path.Combine(_root, "content");
    private string Output => Path.Combine(_root, "out");

    public PictureStepTests()
    {
        // The two sprites share one template: the knob fills it from its vars, the button once per
        // state. Both give colours by theme name, so Brass ends up as #F2B84B, while the map
        // picture names the theme colour in its own placeholder.
        Write(
            "ui/theme.json",
            """
            {
              "colors": { "Brass": "#F2B84B", "Lip": "#A86F15" },
              "sprites": {
                "knob": { "source": "art/dot.svg", "vars": { "fill": "Brass" } },
                "button": {
                  "source": "art/dot.svg",
                  "states": { "normal": { "fill": "Brass" }, "pressed": { "fill": "Lip" } }
                }
              }
            }
            """
        );
        Write("ui/art/dot.svg", Svg("{{fill}}"));
        Write("maps/deck.svg", Svg("{{Brass}}"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_second_build_redraws_nothing_and_a_touched_source_redraws_only_its_pictures()
    {
        var first = Build();
        Assert.Equal(0, first.Skipped);
        // Theme copy, knob and two button states at two scales, and the plain picture once.
        Assert.Equal(1 + 3 * 2 + 1, first.Built);

        var second = Build();
        Assert.Equal(0, second.Built);

        // Write dates sources ten minutes back; one minute ahead of now makes this one newer than
        // the output just written.
        File.SetLastWriteTimeUtc(
            Path.Combine(Content, "maps/deck.svg"),
            DateTime.UtcNow.AddMinutes(1)
        );
        var third = Build();
        Assert.Equal(1, third.Built);
        Assert.Empty(Directory.EnumerateFiles(Output, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void States_get_their_own_colours_and_the_double_scale_is_twice_the_size()
    {
        Build();
        using var normal = SKBitmap.Decode(Path.Combine(Output, "ui/button_normal.png"));
        using var pressed = SKBitmap.Decode(Path.Combine(Output, "ui/button_pressed.png"));
        using var large = SKBitmap.Decode(Path.Combine(Output, "ui/button_normal@2x.png"));
        using var plain = SKBitmap.Decode(Path.Combine(Output, "maps/deck.png"));

        // The square fills the whole picture, so a pixel in the middle shows the colour that was
        // put in.
        Assert.Equal(new SKColor(0xF2, 0xB8, 0x4B), normal.GetPixel(8, 8));
        Assert.Equal(new SKColor(0xA8, 0x6F, 0x15), pressed.GetPixel(8, 8));
        Assert.Equal((32, 32), (large.Width, large.Height));
        Assert.Equal(new SKColor(0xF2, 0xB8, 0x4B), plain.GetPixel(8, 8));
        Assert.False(
            File.Exists(Path.Combine(Output, "ui/art/dot.png")),
            "a template is no picture of its own"
        );
    }

    [Fact]
    public void An_unknown_placeholder_fails_the_step_and_names_itself()
    {
        // Replaces the shared template with one whose placeholder is neither a variable of the
        // sprites nor a colour of the theme.
        Write("ui/art/dot.svg", Svg("{{fil}}"));
        var error = Assert.Throws<InvalidDataException>(() => new PictureStep().Run(Context()));
        Assert.Contains("fil", error.Message);
    }

    [Fact]
    public void A_picture_of_the_game_is_copied_as_it_stands_and_a_file_that_only_bears_its_name_fails()
    {
        var picture = PictureStep.Render(Svg("#2EC4B6"), null, 1, "shot");
        WriteBytes("Course/en/role.png", picture);
        Build();
        // Comparing bytes rather than pixels also catches a picture that was decoded and encoded
        // again.
        Assert.Equal(picture, File.ReadAllBytes(Path.Combine(Output, "Course/en/role.png")));

        // The valid English picture is still in place, so the message has to point to the Japanese
        // one. The expected path is built with Path.Combine because the separator differs between
        // platforms.
        WriteBytes("Course/ja/role.png", "a picture goes here"u8.ToArray());
        var error = Assert.Throws<InvalidDataException>(() => new PictureStep().Run(Context()));
        Assert.Contains(Path.Combine("ja", "role.png"), error.Message);
    }

    /// <summary>
    /// Unlike Write, this leaves the file time at now, so a test that counts redraws can't rely on
    /// these files being older than the outputs.
    /// </summary>
    private void WriteBytes(string relative, byte[] bytes)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private ContentContext Build()
    {
        var context = Context();
        new PictureStep().Run(context);
        return context;
    }

    /// <summary>
    /// Each run gets a context of its own, so the counts of one build don't carry over into the
    /// next.
    /// </summary>
    private ContentContext Context() => new(Content, Output);

    private void Write(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        // Sources older than anything the step writes, so that only a deliberate touch makes them newer.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-10));
    }

    /// <summary>
    /// Only {fill} in this literal is interpolated. An argument such as "{{fill}}" is inserted as
    /// plain text, so its double braces reach the file and serve as a placeholder.
    /// </summary>
    private static string Svg(string fill) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="16" height="16"><rect width="16" height="16" fill="{fill}"/></svg>""";
}
