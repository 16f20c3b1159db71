/*
 * Renders short looping clips: Run walks the clip table, asks each clip's recipe for one SVG
 * document per frame, has PictureStep turn it into a PNG, and finishes with a small JSON
 * description. A recipe receives a phase from 0 up to, but not including, 1 and turns it into an
 * angle. Motion is built from whole turns of that angle or from a wrapped fraction, which is what
 * closes the loop. Shapes are appended from back to front, because SVG paints later ones over
 * earlier ones. Nothing is kept between frames and nothing is random, so a frame depends on its
 * phase alone.
 */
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

    /// <summary>
    /// Name serves as both the output folder and the label handed to the renderer. Svg maps a phase
    /// to a complete SVG document, and Frames / Fps gives the length of the loop in seconds.
    /// </summary>
    private sealed record Clip(
        string Name,
        int Width,
        int Height,
        float Fps,
        int Frames,
        Func<double, string> Svg
    );

    /// <summary>
    /// At 12 frames a second, 48 frames last 4 seconds and 36 last 3. Changing a frame count alters
    /// the smoothness and length, but the loop still closes, since recipes see the phase and not
    /// the frame number.
    /// </summary>
    private static readonly Clip[] Clips =
    [
        new("Loading", 540, 960, 12, 48, NightCrossing),
        new("Loading_1", 540, 960, 12, 36, PortholePortrait),
    ];

    public void Run(ContentContext context)
    {
        foreach (var clip in Clips)
        {
            var folder = Path.Combine(Folder, clip.Name);
            // The description stands for the whole clip: its staleness alone decides whether all
            // the frames are drawn again.
            var description = context.Output(Path.Combine(folder, "clip.json"));
            if (!context.IsStale(description))
                continue;
            // The phase stops one step short of 1: of 48 frames the last has 47/48, and the next
            // step is frame 0 again. Dividing by Frames - 1 would show the same picture twice at
            // the seam.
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
            // Written after the last frame, so a first build that stops halfway leaves no
            // description and the clip is drawn again next time.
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
        // The drawing's own coordinate space, equal to the size given in the clip table; the fixed
        // positions below are measured in it.
        const int W = 540;
        const int H = 960;
        const int Horizon = 640;
        // One full circle per loop. Anything animated from it must use a whole multiple, or the
        // picture jumps when the last frame gives way to the first.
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
            // Multiplying and wrapping scatters the stars without a random source, which would
            // move them on every frame. Star 0 lands at x 41, star 1 at 138; y stays between 10
            // and 589, above the horizon at 640.
            var x = (s * 97 + 31) % (W - 20) + 10;
            var y = (s * 53 + 17) % (Horizon - 60) + 10;
            // Stars twinkle one, two or three times a loop, and adding s staggers them. The
            // opacity swings between 0 and 0.9.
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
            // Each strip starts 6 further left and is 12 wider than the one above, so all stay
            // centred on x = 400, under the moon, give or take the wobble of 10. Opacity falls
            // from 0.55 to 0.13.
            var wobble = 10 * Math.Sin(turn + r);
            svg.Append(
                Invariant(
                    $"""<rect x="{370 + wobble - r * 6:0.0}" y="{Horizon + 8 + r * 22}" width="{60 + r * 12}" height="4" rx="2" fill="#ffe3a3" opacity="{0.55 - r * 0.06:0.00}"/>"""
                )
            );
        }
        // The ship rides the swell, its bow to the right.
        var bob = 5 * Math.Sin(turn);
        // The 0.8 radian offset makes the tilt peak before the bob does, so the ship pitches
        // instead of just sliding up and down.
        var tilt = 1.2 * Math.Sin(turn + 0.8);
        // SVG applies the transforms from right to left: tilt about the middle of the deck line
        // (70, 20), enlarge, then move into place. The hull's bottom, 46 in ship units, sits at
        // 570 + 46 * 1.8 = 652.8 before bobbing, just below the horizon. The group stays open
        // until the portholes are drawn, so they move with the hull.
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
            // A porthole dims to 0.35 while the sine is at or below -0.6, roughly 30% of the time,
            // twice a loop; w * 1.7 keeps them from dimming together.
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
            // Bands start at 660, 735, 810 and 885, and each reaches the bottom edge, so every
            // later one covers the lower part of those before it.
            var y0 = Horizon + 20 + band * 75;
            var path = new StringBuilder(Invariant($"M0 {H} L0 {y0}"));
            // The step must divide W, as 540 / 12 = 45 does, for the last point to fall on the
            // right edge.
            for (var x = 0; x <= W; x += 12)
            {
                // Band 0 has two crests across the frame and shifts by one wavelength a loop; band
                // 3 has five and shifts by four. Subtracting the turn makes the crests travel
                // right. The cast avoids integer division, which would flatten the wave.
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
            // Five puffs run the same course a fifth of a loop apart. At phase 0 the third has
            // along = 0.4, so x = 66 and opacity 0.36. Each has faded to nothing when the
            // remainder wraps it back to the start.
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

    /// <summary>
    /// The face photo's loading movie, on black: a brass porthole whose rivets glint in turn, a passenger's
    /// face inside that blinks once, and a lagoon scan line sweeping down and back over it.
    /// </summary>
    private static string PortholePortrait(double phase)
    {
        // Cx and Cy centre the porthole and the face, but the shoulders, neck, glass highlight,
        // lamps and many x values are plain numbers, so moving the centre means moving those too.
        const int W = 540;
        const int H = 960;
        const double Cx = 270;
        const double Cy = 430;
        var turn = 2 * Math.PI * phase;
        var svg = new StringBuilder(
            Invariant(
                $$"""
                <svg xmlns="http://www.w3.org/2000/svg" width="{{W}}" height="{{H}}" viewBox="0 0 {{W}} {{H}}">
                  <defs>
                    <radialGradient id="glass" cx="0.4" cy="0.35" r="0.8">
                      <stop offset="0" stop-color="#1f3a66"/><stop offset="1" stop-color="#06122b"/>
                    </radialGradient>
                    <linearGradient id="brass" x1="0" y1="0" x2="1" y2="1">
                      <stop offset="0" stop-color="#f3d08a"/><stop offset="0.5" stop-color="#c8963e"/>
                      <stop offset="1" stop-color="#7a5320"/>
                    </linearGradient>
                    <clipPath id="window"><circle cx="{{Cx}}" cy="{{Cy}}" r="170"/></clipPath>
                  </defs>
                  <rect width="{{W}}" height="{{H}}" fill="#000000"/>
                  <circle cx="{{Cx}}" cy="{{Cy}}" r="238" fill="#ffc86b" opacity="{{0.06
                    + 0.04 * Math.Sin(turn):0.000}}"/>
                  <circle cx="{{Cx}}" cy="{{Cy}}" r="205" fill="url(#brass)"/>
                  <circle cx="{{Cx}}" cy="{{Cy}}" r="182" fill="#5a3b17"/>
                  <circle cx="{{Cx}}" cy="{{Cy}}" r="170" fill="url(#glass)"/>
                  <g clip-path="url(#window)">
                """
            )
        );
        // The passenger: a round head with hair, ears, brows, eyes, nose and a smile.
        var blink = Math.Max(0, Math.Cos(turn * 1 - 1.3));
        // The cosine passes 0.97 for a short stretch around turn = 1.3. With 36 frames that
        // catches frames 7 and 8, so the eyes are nearly shut for a sixth of a second.
        var eye = blink > 0.97 ? 1.5 : 11;
        // Hair over the crown, with a parted fringe above the brows.
        var hair = string.Join(
            ' ',
            Invariant($"M164 {Cy - 10} Q{Cx} {Cy - 240} 376 {Cy - 10}"),
            Invariant($"Q352 {Cy - 62} 300 {Cy - 70} Q{Cx} {Cy - 50} 226 {Cy - 78}"),
            Invariant($"Q186 {Cy - 60} 164 {Cy - 10} Z")
        );
        // Drawn inside the clip group opened above, so the glass edge cuts off the shoulders. The
        // hair must follow the head and ears it overlaps, and the brows and eyes come after the
        // hair.
        svg.Append(
            Invariant(
                $$"""
                    <rect x="150" y="560" width="240" height="80" rx="40" fill="#2f6f73"/>
                    <rect x="245" y="500" width="50" height="70" fill="#e9b48f"/>
                    <ellipse cx="{{Cx}}" cy="{{Cy}}" rx="100" ry="115" fill="#f2c29e"/>
                    <ellipse cx="172" cy="{{Cy + 5}}" rx="16" ry="24" fill="#e9b48f"/>
                    <ellipse cx="368" cy="{{Cy + 5}}" rx="16" ry="24" fill="#e9b48f"/>
                    <path d="{{hair}}" fill="#4a2c1a"/>
                    <rect x="212" y="{{Cy - 38}}" width="40" height="8" rx="4" fill="#4a2c1a"/>
                    <rect x="288" y="{{Cy - 38}}" width="40" height="8" rx="4" fill="#4a2c1a"/>
                    <ellipse cx="232" cy="{{Cy - 8}}" rx="11" ry="{{eye:0.0}}" fill="#1c1410"/>
                    <ellipse cx="308" cy="{{Cy - 8}}" rx="11" ry="{{eye:0.0}}" fill="#1c1410"/>
                    <path d="M270 {{Cy + 2}} L262 {{Cy + 32}} L276 {{Cy
                    + 32}}" fill="none" stroke="#d29a78" stroke-width="5" stroke-linecap="round"/>
                    <path d="M238 {{Cy + 52}} Q{{Cx}} {{Cy + 80}} 302 {{Cy
                    + 52}}" fill="none" stroke="#a4503f" stroke-width="7" stroke-linecap="round"/>
                    <ellipse cx="212" cy="{{Cy
                    + 38}}" rx="16" ry="9" fill="#f08f7a" opacity="0.45"/>
                    <ellipse cx="328" cy="{{Cy
                    + 38}}" rx="16" ry="9" fill="#f08f7a" opacity="0.45"/>
                """
            )
        );
        // The scan line sweeps down and back once a loop, with a soft glow trailing it.
        var scan = Cy + 150 * Math.Cos(turn);
        // The line is at y = 580 at phase 0, 280 at half a loop, then back; its reach of 150 keeps
        // it within the glass radius of 170. The glow is centred on the line, and the circular
        // clip trims both. The group closes here, so the highlight and everything after it are not
        // clipped.
        svg.Append(
            Invariant(
                $$"""
                    <rect x="90" y="{{scan
                    - 30:0.0}}" width="360" height="60" fill="#3fc1b0" opacity="0.12"/>
                    <rect x="90" y="{{scan
                    - 3:0.0}}" width="360" height="6" fill="#7fe3d3" opacity="0.85"/>
                  </g>
                  <ellipse cx="215" cy="335" rx="60" ry="26" fill="#ffffff" opacity="0.08" transform="rotate(-30 215 335)"/>
                """
            )
        );
        // Eight rivets round the ring, each glinting as the light passes it.
        for (var r = 0; r < 8; r++)
        {
            // Rivets sit 45 degrees apart at radius 193, on the brass between 182 and 205. As y
            // grows downwards, rising angles run clockwise, and so does the glint.
            var angle = r * Math.PI / 4;
            var x = Cx + 193 * Math.Cos(angle);
            var y = Cy + 193 * Math.Sin(angle);
            // Full brightness comes when the turn equals the rivet's angle: the bottom one, r = 2,
            // peaks a quarter of the way through the loop. For the half turn facing away it rests
            // at 0.35.
            var glint = 0.35 + 0.65 * Math.Max(0, Math.Cos(turn - angle));
            svg.Append(
                Invariant(
                    $"""<circle cx="{x:0.0}" cy="{y:0.0}" r="8" fill="#7a5320"/><circle cx="{x - 2:0.0}" cy="{y - 2:0.0}" r="5" fill="#fff1c9" opacity="{glint:0.00}"/>"""
                )
            );
        }
        // Three lamps below the porthole light in turn, as a loading mark.
        for (var d = 0; d < 3; d++)
        {
            // The peaks are a third of a loop apart, at frames 0, 12 and 24 of 36, from left to
            // right; a lamp does not go below 0.25.
            var lit = 0.25 + 0.75 * Math.Max(0, Math.Cos(turn - d * 2 * Math.PI / 3));
            svg.Append(
                Invariant(
                    $"""<circle cx="{Cx - 50 + d * 50}" cy="760" r="12" fill="#ffc86b" opacity="{lit:0.00}"/>"""
                )
            );
        }
        svg.Append("</svg>");
        return svg.ToString();
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting, so the invariant culture applies to each
    /// number. An ordinary interpolated string would use the machine's culture, where 0.45 may
    /// become "0,45", and SVG reads a comma as a separator.
    /// </summary>
    private static string Invariant(FormattableString text) =>
        text.ToString(CultureInfo.InvariantCulture);
}
