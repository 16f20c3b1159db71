/*
 * Writes three looping pieces as tables of scale degrees and plays them into a Score, which
 * renders each to stereo. Each piece walks its chord table one four-beat bar at a time and places
 * chords, bass, melody string and percussion at beats counted from the start. All three use the
 * same Key degrees, seven to the octave, so Chat gets its B minor colour by centring on degree 6
 * instead of switching key. Voice and Kit are the helpers for chord register and for the drums of
 * Task.
 */
namespace Marrowfen.ContentBuild.Sounds;

/// <summary>The three pieces of music, each a loop with melody, chords, bass and a light kit.</summary>
public static class Music
{
    /// <summary>Moving about the ship: bright and busy, D major, 112 beats a minute.</summary>
    public static Stereo Task()
    {
        // The 16 has to agree with the number of chords and of melody strings, because the loop
        // below fills one bar for each chord.
        var score = new Score(112, 16);
        int[] chords = [1, 6, 4, 5, 1, 3, 4, 5, 6, 4, 1, 5, 4, 5, 1, 5];
        // Each string is one bar of degree.length pairs, with r for a rest. The lengths add up to
        // 8, two to a beat: 2+1+1+2+2 in the first bar.
        string[] melody =
        [
            "8.2 10.1 12.1 10.2 8.2",
            "13.3 12.1 10.2 r.2",
            "11.2 12.1 11.1 10.2 9.2",
            "9.4 r.2 5.1 7.1",
            "8.2 10.1 12.1 15.2 12.2",
            "14.3 12.1 10.2 r.2",
            "11.2 13.1 11.1 10.2 11.2",
            "12.6 r.2",
            "13.2 12.1 13.1 15.2 13.2",
            "11.2 10.1 11.1 13.4",
            "12.2 10.1 12.1 15.2 12.2",
            "14.3 12.1 9.4",
            "11.2 13.2 12.2 11.2",
            "12.2 14.2 12.2 9.2",
            "8.3 10.1 12.4",
            "r.2 12.1 14.1 12.2 5.1 7.1",
        ];
        // Offsets in scale degrees above the bar's root, one for each half beat: 4 is a fifth and
        // 7 an octave.
        int[] bassLine = [0, 0, 7, 0, 4, 0, 7, 4];
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var beat = bar * 4.0;
            var root = chords[bar];
            // Voice lowers degrees above 5 by one octave and sorts the result, so a triad of 6, 8,
            // 10 becomes -1, 1, 3. It drops a degree only once, so 13 would become 6 and stay
            // above the range.
            var voicing = Voice(Key.Chord(root));
            score.Chord(Instruments.ElectricPiano, voicing, beat, 1.5, 0.6, 0.35, -0.2);
            score.Chord(Instruments.ElectricPiano, voicing, beat + 2.5, 0.5, 0.45, 0.25, -0.2);
            score.Chord(Instruments.Pad, voicing, beat, 4, 0.5, 0.12, 0.3);
            // Subtracting 14 puts the root two octaves down: root 6 starts at degree -8. Notes
            // last 0.45 of the 0.5 beat between them and are stronger on the beat.
            for (var e = 0; e < 8; e++)
                score.Note(
                    Instruments.SoftBass,
                    root - 14 + bassLine[e],
                    beat + e * 0.5,
                    0.45,
                    e % 2 == 0 ? 0.9 : 0.6,
                    0.5
                );
            score.Melody(Instruments.Marimba, melody[bar], beat, 0.8, 0.45, 0.15);
            // The hit at 2.5 falls between beats, so Kit plays it softer than those at 0 and 2.
            Kit(score, beat, kick: [0, 2, 2.5], rim: [1, 3]);
        }
        return score.Render(reverb: 0.25, peak: 0.5);
    }

    /// <summary>Discussion in a meeting: thoughtful and a little tense, B minor, 84 beats a minute.</summary>
    public static Stereo Chat()
    {
        var score = new Score(84, 12);
        // The closing chord on 3 leads back to the opening 6 when the piece repeats.
        int[] chords = [6, 4, 1, 5, 6, 2, 3, 5, 6, 4, 2, 3];
        string[] melody =
        [
            "10.3 9.1 8.2 6.2",
            "8.2 9.2 11.4",
            "10.6 r.2",
            "9.2 8.2 7.4",
            "6.3 8.1 10.2 13.2",
            "12.2 11.2 9.4",
            "10.3 9.1 7.4",
            "9.6 r.2",
            "13.2 12.2 10.2 8.2",
            "11.4 9.2 8.2",
            "9.3 10.1 11.2 9.2",
            "7.4 r.4",
        ];
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var beat = bar * 4.0;
            var root = chords[bar];
            score.Chord(Instruments.Pad, Voice(Key.Chord(root)), beat, 4, 0.6, 0.35, 0);
            score.Note(Instruments.PluckedBass, root - 14, beat, 1.5, 0.9, 0.55, -0.1);
            // Four degrees above the low root is its fifth; the next note, at root - 7, is the
            // root an octave up.
            score.Note(Instruments.PluckedBass, root - 14 + 4, beat + 2, 1, 0.7, 0.45, -0.1);
            score.Note(Instruments.PluckedBass, root - 7, beat + 3, 1, 0.6, 0.35, -0.1);
            score.Melody(Instruments.Flute, melody[bar], beat, 0.75, 0.4, 0.2);
            // A clock-like tick keeps the talk moving.
            for (var b = 0; b < 4; b++)
                score.Add(Instruments.Rim(b == 0 ? 0.5 : 0.3), beat + b, 0.4, 0.35);
            score.Add(Instruments.Kick(0.7), beat, 0.5);
        }
        return score.Render(reverb: 0.35, peak: 0.5, roomSize: 0.75);
    }

    /// <summary>The dressing room: a relaxed lounge with seventh chords and swing, D major, 100 beats a minute.</summary>
    public static Stereo Avatar()
    {
        var score = new Score(100, 16);
        int[] chords = [1, 6, 2, 5, 1, 6, 2, 5, 4, 3, 2, 5, 4, 3, 2, 5];
        string[] melody =
        [
            "12.3 10.1 8.2 7.2",
            "6.2 8.2 10.4",
            "9.3 11.1 13.2 12.2",
            "11.4 r.2 12.1 11.1",
            "10.3 12.1 14.2 12.2",
            "13.2 12.2 10.2 8.2",
            "9.2 11.2 13.2 16.2",
            "14.6 r.2",
            "11.2 13.2 15.2 14.2",
            "13.3 12.1 10.4",
            "9.2 11.2 12.2 13.2",
            "12.6 r.2",
            "15.3 14.1 13.2 11.2",
            "12.3 10.1 8.4",
            "9.2 8.2 7.2 9.2",
            "7.4 r.2 5.1 7.1",
        ];
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var beat = bar * 4.0;
            var root = chords[bar];
            // The modulo makes the last bar look ahead to the first chord, so the bass also leads
            // across the loop joint.
            var next = chords[(bar + 1) % chords.Length];
            var voicing = Voice(Key.Chord(root, seventh: true));
            score.Chord(
                Instruments.ElectricPiano,
                voicing,
                beat,
                1.6,
                0.55,
                0.35,
                -0.25,
                strum: 0.02
            );
            score.Chord(
                Instruments.ElectricPiano,
                voicing,
                beat + 2.66,
                1.2,
                0.45,
                0.28,
                -0.25,
                strum: 0.02
            );
            // Walking bass: root, third, fifth, then a step towards the next chord.
            int[] walk = [root, root + 2, root + 4, next + (next > root ? -1 : 1)];
            // The fourth note lands one degree short of the next root, on the side the line comes
            // from. Root 1 going to 6 ends on 5, and root 5 going to 1 ends on 2.
            for (var b = 0; b < 4; b++)
                score.Note(
                    Instruments.PluckedBass,
                    walk[b] - 14,
                    beat + b,
                    0.95,
                    b == 0 ? 0.9 : 0.7,
                    0.55
                );
            score.Melody(Instruments.Vibes, melody[bar], beat, 0.8, 0.4, 0.25);
            // Hats on 0.66 instead of 0.5 make the swing, matching the second chord at 2.66. Each
            // beat has its own seed, so neighbouring hits differ.
            for (var b = 0; b < 4; b++)
            {
                score.Add(Instruments.Hat(0.6, 11 + b), beat + b, 0.5, 0.4);
                score.Add(Instruments.Hat(0.35, 21 + b), beat + b + 0.66, 0.5, 0.4);
            }
            // Seeds 0 to 15 here and 50 to 65 below give each brush stroke in the piece different
            // noise.
            score.Add(Instruments.Brush(0.8, bar), beat + 1, 0.6, -0.3);
            score.Add(Instruments.Brush(0.8, bar + 50), beat + 3, 0.6, -0.3);
            score.Add(Instruments.Kick(0.6), beat, 0.45);
        }
        return score.Render(reverb: 0.3, peak: 0.5, roomSize: 0.65);
    }

    /// <summary>Keeps chords between A3 and A4, so they sit under the melody.</summary>
    private static int[] Voice(int[] chord) =>
        chord.Select(d => d > 5 ? d - 7 : d).Order().ToArray();

    private static void Kit(Score score, double beat, double[] kick, double[] rim)
    {
        // k % 1 is zero for whole beats, which separates accented kicks from syncopated ones.
        foreach (var k in kick)
            score.Add(Instruments.Kick(k % 1 == 0 ? 0.9 : 0.6), beat + k, 0.55);
        foreach (var r in rim)
            score.Add(Instruments.Rim(0.8), beat + r, 0.3, -0.2);
        // The off-beat shakes are the louder ones. Adding the beat to the seed shifts the noise
        // from bar to bar.
        for (var e = 0; e < 8; e++)
            score.Add(
                Instruments.Shaker(e % 2 == 0 ? 0.5 : 0.8, e + (int)beat),
                beat + e * 0.5,
                0.35,
                0.35
            );
    }
}
