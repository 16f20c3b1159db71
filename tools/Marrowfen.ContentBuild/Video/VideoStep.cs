using System.Globalization;
using System.Text;
using Marrowfen.ContentBuild.Pictures;

namespace Marrowfen.ContentBuild.Video;

/// <summary>
/// The short movies, drawn frame by frame from code into the engine's clip form: a folder with "clip.json"
/// and numbered PNG frames. Each recipe is a function of the loop phase, so the last frame meets the first.
/// </summary>
public sealed class VideoStep : IContentStep
{
    public const string Folder = "Video";

    public string Name => "video";

    private sealed record Clip(
        string Name,
        int Width,
        int Height,
        float Fps,
        int Frames,
        Func<double, string> Svg
    );

    private static readonly Clip[] Clips = [new("Loading", 540, 960, 12, 48, NightCrossing)];

    public void Run(ContentContext context)
    {
        foreach (var clip in Clips)
        {
            var folder = Path.Combine(Folder, clip.Name);
            var description = context.Output(Path.Combine(folder, "clip.json"));
            if (!context.IsStale(description))
                continue;
            for (var i = 0; i < clip.Frames; i++)
            {
                var png = PictureStep.Render(
                    clip.Svg((double)i / clip.Frames),
                    (clip.Width, clip.Height),
                    1,
                    clip.Name
                );
                File.WriteAllBytes(context.Output(Path.Combine(folder, $"{i:D4}.png")), png);
            }
            File.WriteAllText(
                description,
                string.Create(
                    CultureInfo.InvariantCulture,
                    $$"""{"fps":{{clip.Fps}},"frames":{{clip.Frames}}}"""
                )
            );
        }
    }

    /// <summary>
    /// The liner crossing a moonlit sea, upright like the start-up screen: rolling swell, a wake, portholes
    /// that flicker, stars that twinkle. The sky's middle stays calm for the loading bar above it.
    /// </summary>
    private static string NightCrossing(double phase)
    {
        const int W = 540;
        const int H = 960;
        const int Horizon = 640;
        var turn = 2 * Math.PI * phase;
        var svg = new StringBuilder(
            Invariant(
                $$"""
                <svg xmlns="http://www.w3.org/2000/svg" width="{{W}}" height="{{H}}" viewBox="0 0 {{W}} {{H}}">
                  <defs>
                    <linearGradient id="sky" x1="0" y1="0" x2="0" y2="1">
                      <stop offset="0" stop-color="#01091c"/><stop offset="1" stop-color="#1b2c55"/>
                    </linearGradient>
                    <linearGradient id="sea" x1="0" y1="0" x2="0" y2="1">
                      <stop offset="0" stop-color="#12305a"/><stop offset="1" stop-color="#040d22"/>
                    </linearGradient>
                    <radialGradient id="moon" cx="0.5" cy="0.5" r="0.5">
                      <stop offset="0" stop-color="#fff4d6"/><stop offset="0.7" stop-color="#ffe3a3"/>
                      <stop offset="1" stop-color="#ffe3a3" stop-opacity="0"/>
                    </radialGradient>
                  </defs>
                  <rect width="{{W}}" height="{{H}}" fill="url(#sky)"/>
                  <circle cx="400" cy="150" r="70" fill="url(#moon)"/>
                  <circle cx="400" cy="150" r="40" fill="#fff6dc"/>
                  <rect y="{{Horizon}}" width="{{W}}" height="{{H - Horizon}}" fill="url(#sea)"/>
                """
            )
        );
        for (var s = 0; s < 30; s++)
        {
            var x = (s * 97 + 31) % (W - 20) + 10;
            var y = (s * 53 + 17) % (Horizon - 60) + 10;
            var glow = 0.45 + 0.45 * Math.Sin(turn * (1 + s % 3) + s);
            svg.Append(
                Invariant(
                    $"""<circle cx="{x}" cy="{y}" r="2" fill="#fff6dc" opacity="{glow:0.00}"/>"""
                )
            );
        }
        // The moon's path on the water, under the swell.
        for (var r = 0; r < 8; r++)
        {
            var wobble = 10 * Math.Sin(turn + r);
            svg.Append(
                Invariant(
                    $"""<rect x="{370 + wobble - r * 6:0.0}" y="{Horizon + 8 + r * 22}" width="{60 + r * 12}" height="4" rx="2" fill="#ffe3a3" opacity="{0.55 - r * 0.06:0.00}"/>"""
                )
            );
        }
        // The ship rides the swell, its bow to the right.
        var bob = 5 * Math.Sin(turn);
        var tilt = 1.2 * Math.Sin(turn + 0.8);
        svg.Append(
            Invariant(
                $"""<g transform="translate(130 {Horizon - 70 + bob:0.00}) scale(1.8) rotate({tilt:0.00} 70 20)">"""
            )
        );
        svg.Append(
            """
            <path d="M-10 20 L150 20 L135 46 L5 46 Z" fill="#2a1c14"/>
            <path d="M-10 20 L150 20 L148 26 L-8 26 Z" fill="#c8963e"/>
            <rect x="20" y="2" width="100" height="18" rx="3" fill="#f1e4c8"/>
            <rect x="40" y="-12" width="60" height="14" rx="3" fill="#f1e4c8"/>
            <rect x="58" y="-34" width="14" height="24" fill="#b3362f"/>
            <rect x="58" y="-34" width="14" height="5" fill="#1a1a1a"/>
            """
        );
        for (var w = 0; w < 8; w++)
        {
            var on = Math.Sin(turn * 2 + w * 1.7) > -0.6 ? 1 : 0.35;
            svg.Append(
                Invariant(
                    $"""<circle cx="{28 + w * 12}" cy="11" r="2.6" fill="#ffc86b" opacity="{on:0.00}"/>"""
                )
            );
        }
        svg.Append("</g>");
        // Swell in four bands, each a seamless wave moving at its own whole-number speed.
        string[] colours = ["#1d4373", "#163863", "#0f2b50", "#0a2042"];
        for (var band = 0; band < colours.Length; band++)
        {
            var y0 = Horizon + 20 + band * 75;
            var path = new StringBuilder(Invariant($"M0 {H} L0 {y0}"));
            for (var x = 0; x <= W; x += 12)
            {
                var y =
                    y0 + 7 * Math.Sin(x / (double)W * 2 * Math.PI * (2 + band) - turn * (band + 1));
                path.Append(Invariant($" L{x} {y:0.0}"));
            }
            path.Append(Invariant($" L{W} {H} Z"));
            svg.Append(Invariant($"""<path d="{path}" fill="{colours[band]}" opacity="0.9"/>"""));
        }
        // The wake trails behind the stern.
        for (var f = 0; f < 5; f++)
        {
            var along = (phase + f / 5.0) % 1;
            var x = 130 - along * 160;
            svg.Append(
                Invariant(
                    $"""<ellipse cx="{x:0.0}" cy="{Horizon + 14 + along * 14:0.0}" rx="{14 + along * 24:0.0}" ry="3" fill="#cfe3f2" opacity="{0.6 * (1 - along):0.00}"/>"""
                )
            );
        }
        svg.Append("</svg>");
        return svg.ToString();
    }

    private static string Invariant(FormattableString text) =>
        text.ToString(CultureInfo.InvariantCulture);
}
