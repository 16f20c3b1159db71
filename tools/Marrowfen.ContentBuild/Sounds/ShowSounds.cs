using static Marrowfen.ContentBuild.Sounds.Fx;

namespace Marrowfen.ContentBuild.Sounds;

/// <summary>
/// The dressing room's change animations, each with its own short cue, and the music of the midnight suit.
/// The girl's version of a cue sits a third higher on a brighter instrument, so the two never sound alike.
/// </summary>
public static class ShowSounds
{
    /// <summary>Every animation name a suit with show sounds can play on a change.</summary>
    public static readonly string[] Triggers =
    [
        "SuitPose",
        "Spin",
        "ShowTop",
        "ShowShoes",
        "ShowHair",
        "ShowFace",
        "Wave",
        "Jump",
        "Dance",
        "Bow",
        "Yawn",
        "Stretch",
        "LookAround",
    ];

    public static Wave Cue(string trigger, bool girl)
    {
        var up = girl ? 2 : 0;
        Instrument tune = girl ? Instruments.Vibes : Instruments.Marimba;
        var seed = trigger.Length * 31 + (girl ? 7 : 3);
        return trigger switch
        {
            // A flourish: air rushing in, a sparkle climbing, a warm chord to land on.
            "SuitPose" => Whoosh(400, 7000, 0.9, seed, 0.4)
                .Gain(0.5)
                .Mix(Arpeggio(Bell, Up([8, 10, 12, 15, 17], up), 0.06, 0.7, 0.8), 0.15, 0.7)
                .Mix(Chord(Instruments.Pad, Up([1, 3, 5, 8], up), 1.1, 0.7), 0.35, 0.5)
                .Reverb(0.3, 0.7, 1),
            // A turn on the spot: a swirl that rises then falls, with a glissando riding it.
            "Spin" => Whoosh(300, 5000, 0.7, seed, 0.5)
                .Mix(Whoosh(5000, 600, 0.5, seed + 1, 0.3), 0.45, 0.8)
                .Mix(Glide(3 + up, 12 + up, 0.5), 0.05, 0.4)
                .Reverb(0.2, 0.5, 0.6),
            // Cloth tugged straight: a quick swish and two bright notes.
            "ShowTop" => Hiss(0.22, seed, t => 2500 + 5000 * t)
                .Times(Env.Swell(0.22, 0.3))
                .Gain(0.35)
                .Mix(Arpeggio(tune, Up([5, 8], up), 0.12, 0.5), 0.12)
                .Reverb(0.15, 0.5, 0.5),
            // Heel taps, then a pluck for the shoes.
            "ShowShoes" => Step(900, 3, 3500, seed)
                .Mix(Step(1100, 3, 3500, seed + 5), 0.2)
                .Mix(Gen.Pluck(Key.Degree(8 + up), 0.6, 0.4, seed), 0.42, 0.6)
                .Reverb(0.15, 0.4, 0.5),
            // A toss of the hair: a soft, high brush and a falling shimmer.
            "ShowHair" => Hiss(0.45, seed, t => 6000 - 2000 * t)
                .Times(Env.Swell(0.45, 0.35))
                .Gain(0.25)
                .Mix(Arpeggio(Instruments.Vibes, Up([17, 15, 12, 10], up), 0.07, 0.6, 0.6), 0.05)
                .Reverb(0.3, 0.6, 0.8),
            // A wink: one high ping and a tiny upward blip.
            "ShowFace" => Gen.Bell(Key.Degree(15 + up), 0.7, 1.2)
                .Mix(Glide(10 + up, 17 + up, 0.12), 0.1, 0.5)
                .Reverb(0.25, 0.5, 0.7),
            // "Hel-lo": two flute notes, up then down.
            "Wave" => Arpeggio(Instruments.Flute, Up([5, 8, 6], up), 0.18, 0.45, 0.8)
                .Reverb(0.2, 0.5, 0.6),
            // A spring up and a landing.
            "Jump" => Glide(1 + up, 15 + up, 0.3)
                .Mix(Thud(70, 0.35, seed), 0.55, 0.9)
                .Mix(Glide(8 + up, 5 + up, 0.1), 0.6, 0.3),
            // Two bars of groove: kick, hats and a bouncing riff.
            "Dance" => Groove(tune, up),
            // A courtly bow: a falling cadence that settles.
            "Bow" => Arpeggio(Instruments.ElectricPiano, Up([12, 10, 8, 5], up), 0.14, 0.7, 0.7)
                .Mix(Chord(Instruments.ElectricPiano, Up([1, 5, 8], up), 0.9, 0.6, 0.02), 0.6, 0.7)
                .Reverb(0.25, 0.6, 0.8),
            // A sleepy glide down, breathy.
            "Yawn" => Gen.Tone(
                    Shape.Triangle,
                    Env.Exp(Key.Degree(10 + up), Key.Degree(3 + up), 0.9),
                    0.9
                )
                .LowPass(1800)
                .Times(Env.Adsr(0.15, 0.2, 0.7, 0.4, 0.9))
                .Mix(Hiss(0.9, seed, _ => 3000).Times(Env.Swell(0.9, 0.4)).Gain(0.08))
                .Edges(),
            // Limbs drawn out: a slow rise with a creak at the top.
            "Stretch" => Glide(1 + up, 8 + up, 0.8)
                .Gain(0.6)
                .Mix(Click(1400, 0.05, seed, 6), 0.7, 0.4)
                .Reverb(0.15, 0.4, 0.5),
            // Glancing left and right: two questioning notes.
            "LookAround" => Arpeggio(tune, Up([6, 9], up), 0.32, 0.5, 0.7)
                .Mix(Whoosh(800, 2000, 0.15, seed, 0.5).Gain(0.3), 0.05)
                .Mix(Whoosh(2000, 800, 0.15, seed + 1, 0.5).Gain(0.3), 0.37)
                .Reverb(0.2, 0.5, 0.6),
            _ => throw new ArgumentException("no show cue for " + trigger, nameof(trigger)),
        };
    }

    /// <summary>A pure tone sliding between two degrees, eased in and out so it never clicks.</summary>
    private static Wave Glide(int from, int to, double seconds) =>
        Gen.Tone(Shape.Sine, Env.Exp(Key.Degree(from), Key.Degree(to), seconds), seconds)
            .Times(Env.Swell(seconds, 0.4))
            .Edges(0.01, 0.02);

    private static int[] Up(int[] degrees, int by) => [.. degrees.Select(d => d + by)];

    private static Wave Groove(Instrument tune, int up)
    {
        var wave = Wave.Silence(2.2);
        const double step = 0.25;
        int[] riff = [1, 5, 8, 5, 6, 8, 10, 8];
        for (var i = 0; i < riff.Length; i++)
        {
            if (i % 2 == 0)
                wave.Mix(Instruments.Kick(0.8), i * step, 0.6);
            wave.Mix(Instruments.Hat(0.5, 11 + i), i * step + step / 2, 0.35);
            wave.Mix(tune(Key.Degree(riff[i] + up), 0.3, 0.7), i * step, 0.5);
        }
        return wave.Reverb(0.15, 0.4, 0.5);
    }

    /// <summary>
    /// The midnight suit's own music: slow, starry and a little mysterious, B minor, 76 beats a minute; the
    /// girl's arrangement puts the melody on bells above the boy's flute.
    /// </summary>
    public static Stereo Midnight(bool girl)
    {
        var score = new Score(76, 12);
        int[] chords = [6, 4, 1, 5, 6, 4, 2, 5, 4, 3, 2, 5];
        string[] melody =
        [
            "10.4 9.2 8.2",
            "8.3 9.1 11.4",
            "12.6 r.2",
            "11.2 10.2 9.4",
            "10.4 12.2 13.2",
            "15.3 13.1 12.4",
            "11.2 9.2 8.2 9.2",
            "10.6 r.2",
            "13.4 12.2 10.2",
            "9.3 8.1 10.4",
            "11.2 10.2 9.2 8.2",
            "9.6 r.2",
        ];
        Instrument lead = girl ? Instruments.Vibes : Instruments.Flute;
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var beat = bar * 4.0;
            var root = chords[bar];
            int[] voicing =
            [
                .. Key.Chord(root, seventh: true).Select(d => d > 5 ? d - 7 : d).Order(),
            ];
            score.Chord(Instruments.Pad, voicing, beat, 4, 0.6, 0.4, 0);
            score.Note(Instruments.SoftBass, root - 14, beat, 3.5, 0.8, 0.5);
            score.Melody(lead, girl ? Raise(melody[bar]) : melody[bar], beat, 0.7, 0.4, 0.2);
            // Starlight: a high bell on the off-beats.
            score.Add(Gen.Bell(Key.Degree(root + 14), 1.2, 0.6), beat + 1.5, 0.12, -0.5);
            score.Add(Gen.Bell(Key.Degree(root + 16), 1.2, 0.6), beat + 3.5, 0.1, 0.5);
            score.Add(Instruments.Brush(0.5, bar), beat + 2, 0.4, -0.3);
        }
        return score.Render(reverb: 0.4, peak: 0.5, roomSize: 0.8);
    }

    /// <summary>The melody an octave up, for the bells.</summary>
    private static string Raise(string notes) =>
        string.Join(
            ' ',
            notes
                .Split(' ')
                .Select(n =>
                    n.StartsWith('r') ? n : (int.Parse(n.Split('.')[0]) + 7) + "." + n.Split('.')[1]
                )
        );
}
