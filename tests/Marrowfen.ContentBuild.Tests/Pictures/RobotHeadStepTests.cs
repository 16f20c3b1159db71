/*
 * Draws the robots' head pictures from the content root into a temporary folder and checks that
 * each roster entry gets a different one, then calls the step's Svg directly to see how a look
 * shapes the drawing. Only the first test writes files, but every instance creates its folder and
 * Dispose removes it.
 */
using Marrowfen.ContentBuild.Pictures;
using Marrowfen.ContentBuild.Tests.Models;
using Marrowfen.Rules;
using SkiaSharp;

namespace Marrowfen.ContentBuild.Tests.Pictures;

public sealed class RobotHeadStepTests : IDisposable
{
    private readonly string _output = Directory.CreateTempSubdirectory("heads").FullName;

    [Fact]
    public void Every_robot_of_the_roster_gets_a_head_picture_of_its_own()
    {
        new RobotHeadStep().Run(new ContentContext(AvatarModelTests.ContentRoot(""), _output));

        var pictures = Enumerable
            .Range(0, RobotLooks.People.Count)
            .Select(p =>
                File.ReadAllBytes(Path.Combine(_output, "heads", RobotLooks.HeadName(p) + ".png"))
            )
            .ToList();
        // Distinct would compare byte arrays by reference and find them all different, so they are
        // turned into strings first.
        Assert.Equal(pictures.Count, pictures.Select(Convert.ToBase64String).Distinct().Count());
        using var first = SKBitmap.Decode(pictures[0]);
        Assert.Equal((128, 128), (first.Width, first.Height));
    }

    [Fact]
    public void A_head_shows_the_hair_colour_and_the_accessory_of_its_look()
    {
        var look = new RobotLook([40903, 30049], "D9A441", "9A6748");

        // The two calls differ only in "glasses_sun", so any difference between the drawings comes
        // from it.
        var svg = RobotHeadStep.Svg(0, look, new HashSet<string> { "hair_long", "glasses_sun" });
        var bare = RobotHeadStep.Svg(0, look, new HashSet<string> { "hair_long" });

        Assert.Contains("#D9A441", svg);
        Assert.Contains("#9A6748", svg);
        Assert.NotEqual(bare, svg);
    }

    public void Dispose() => Directory.Delete(_output, recursive: true);
}
