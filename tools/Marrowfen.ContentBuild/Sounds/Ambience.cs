namespace Marrowfen.ContentBuild.Sounds;

/// <summary>
/// Room tone for the ship, in stereo. Every part repeats within the loop, so the loops have no seam; hum
/// frequencies are whole multiples of 1/16 Hz for the same reason.
/// </summary>
public static class Ambience
{
    private const double Seconds = 16;

    /// <summary>Corridors and most rooms: the engines far below, and air in the ducts.</summary>
    public static Stereo Corridor() =>
        Pair(side =>
            Loops.Periodic(
                Seconds,
                s =>
                    Engines(s, side)
                        .Mix(
                            Gen.LoopNoise(Noise.Pink, s, 110 + side)
                                .BandPass(t => 700 * Slow(t, 1, 0.15, side), 0.8),
                            0,
                            0.25
                        )
            )
        );

    /// <summary>The open deck: wind over the rails and the sea breaking along the hull.</summary>
    public static Stereo Deck() =>
        Pair(side =>
            Loops.Periodic(
                Seconds,
                s =>
                {
                    var wind = Gen.LoopNoise(Noise.Pink, s, 120 + side)
                        .BandPass(t => 500 * Slow(t, 1, 0.35, side) * Slow(t, 3, 0.15, 0.3), 0.9)
                        .Times(t => 0.6 + 0.4 * Slow(t, 2, 0.5, side * 0.25) - 0.4);
                    var sea = Gen.LoopNoise(Noise.Brown, s, 130 + side)
                        .LowPass(t => 350 + 250 * Swells(t, side), 0.7)
                        .Times(t => 0.3 + 0.7 * Swells(t, side));
                    return wind.Gain(0.6).Mix(sea, 0, 1.2);
                }
            )
        );

    /// <summary>A passenger cabin: hushed, a fridge-like hum and a clock on the wall.</summary>
    public static Stereo Cabin() =>
        Pair(side =>
            Loops.Periodic(
                Seconds,
                s =>
                {
                    var room = Gen.LoopNoise(Noise.Brown, s, 140 + side).LowPass(260).Gain(0.7);
                    room.Mix(
                        Gen.Tone(Shape.Sine, 50, s)
                            .Mix(Gen.Tone(Shape.Sine, 100, s), 0, 0.3)
                            .Times(t => Slow(t, 1, 0.2, side)),
                        0,
                        0.12
                    );
                    var tick = Fx.Click(side == 0 ? 3200 : 3000, 0.03, 150, 5).Gain(0.25);
                    var tock = Fx.Click(2600, 0.03, 151, 5).Gain(0.2);
                    for (var k = 0; k < (int)Seconds; k++)
                        room.Twice(k % 2 == 0 ? tick : tock, k + 0.003 * side, Seconds);
                    return room;
                }
            )
        );

    /// <summary>The games room: a murmur of voices and, now and then, the chime of a machine paying out.</summary>
    public static Stereo GameRoom() =>
        Pair(side =>
            Loops.Periodic(
                Seconds,
                s =>
                {
                    var murmur = Gen.LoopNoise(Noise.Pink, s, 160 + side)
                        .BandPass(t => 600 * Slow(t, 4, 0.25, side), 1.5)
                        .Times(t => 0.5 + 0.5 * Slow(t, 5, 0.5, side * 0.3) - 0.5)
                        .Gain(0.8);
                    murmur.Mix(Engines(s, side), 0, 0.3);
                    var random = new Random(170 + side);
                    int[] pentatonic = [8, 9, 10, 12, 13, 15];
                    for (
                        var at = 0.5 + side * 1.3;
                        at < Seconds - 0.5;
                        at += 1.6 + random.NextDouble() * 1.8
                    )
                    {
                        var chime = Fx.Arpeggio(
                            Fx.Bell,
                            [pentatonic[random.Next(6)], pentatonic[random.Next(6)]],
                            0.09,
                            0.6,
                            0.5
                        );
                        murmur.Twice(chime, at, Seconds, 0.15);
                    }
                    return murmur;
                }
            )
        );

    private static Wave Engines(double seconds, int side) =>
        Gen.Tone(Shape.Sine, 44, seconds)
            .Mix(Gen.Tone(Shape.Sine, 88.0625, seconds), 0, 0.5)
            .Mix(Gen.Tone(Shape.Sine, 132.5, seconds), 0, 0.2)
            .Times(t => Slow(t, 2, 0.2, side * 0.2))
            .Mix(Gen.LoopNoise(Noise.Brown, seconds / 2, 100 + side).LowPass(180), 0, 0.8);

    /// <summary>A slow wave around 1 that repeats a whole number of times per loop.</summary>
    private static double Slow(double t, int cycles, double depth, double phase) =>
        1 + depth * Math.Sin(2 * Math.PI * (cycles * t / Seconds + phase));

    /// <summary>Waves breaking: three uneven swells per loop.</summary>
    private static double Swells(double t, int side)
    {
        var x = (3 * t / Seconds + side * 0.15) % 1;
        return Math.Pow(Math.Sin(Math.PI * x), 3);
    }

    private static Stereo Pair(Func<int, Wave> side) => new(side(0), side(1));
}

/// <summary>The running sounds of the tasks: two-second loops, built the same way as the ambience.</summary>
public static class TaskLoops
{
    private const double Seconds = 2;

    /// <summary>An urgent two-tone alarm, A5 and D6 in turn.</summary>
    public static Wave Siren()
    {
        var wave = Wave.Silence(Seconds);
        for (var k = 0; k < 4; k++)
        {
            var tone = Gen.Tone(Shape.Square, Key.Degree(k % 2 == 0 ? 12 : 15), 0.46)
                .LowPass(1600)
                .Times(Env.Adsr(0.02, 0.05, 0.85, 0.06, 0.38));
            wave.Mix(tone, k * 0.5 + 0.01);
        }
        return wave.Edges(0.002, 0.002);
    }

    /// <summary>Data streaming in: a soft carrier and quick chirps on the pentatonic scale.</summary>
    public static Wave Data() =>
        Loops.Periodic(
            Seconds,
            s =>
            {
                var bed = Gen.LoopNoise(Noise.White, s, 200).BandPass(3000, 2).Gain(0.1);
                var random = new Random(201);
                int[] pentatonic = [12, 13, 15, 16, 17, 19];
                for (var at = 0.0; at < Seconds; at += 0.125)
                {
                    if (random.NextDouble() < 0.25)
                        continue;
                    var f = Key.Degree(pentatonic[random.Next(pentatonic.Length)]);
                    bed.Twice(
                        Gen.Tone(Shape.Square, f, 0.06)
                            .LowPass(4000)
                            .Times(Env.Adsr(0.003, 0.01, 0.7, 0.015, 0.04)),
                        at,
                        Seconds,
                        0.3
                    );
                }
                return bed;
            }
        );

    /// <summary>A motor: a low saw with its harmonics, a rhythmic chug and rattling noise.</summary>
    public static Wave Machine(double frequency, int chugs, int seed) =>
        Loops.Periodic(
            Seconds,
            s =>
            {
                var chug = (Curve)(
                    t => 0.65 + 0.35 * Math.Pow(Math.Sin(Math.PI * chugs * t / Seconds * 2), 2)
                );
                var motor = Gen.Tone(Shape.Saw, frequency, s)
                    .LowPass(frequency * 6)
                    .Mix(Gen.Tone(Shape.Sine, frequency, s), 0, 0.6);
                var rattle = Gen.LoopNoise(Noise.Pink, Seconds, seed).BandPass(frequency * 20, 1.2);
                return motor.Mix(rattle, 0, 0.3).Times(chug);
            }
        );

    /// <summary>A scanner beam sweeping up and down over a hum.</summary>
    public static Wave Scanner() =>
        Loops.Periodic(
            Seconds,
            s =>
            {
                var sweep = (Curve)(
                    t => 900 * Math.Pow(2, 0.5 + 0.5 * Math.Sin(2 * Math.PI * t / Seconds))
                );
                var beam = Gen.Fm(sweep, 2, _ => 0.6, s).Gain(0.35);
                var hum = Gen.Tone(Shape.Saw, 110, s).LowPass(700).Gain(0.4);
                var shimmer = Gen.LoopNoise(Noise.White, Seconds, 210)
                    .BandPass(sweep.Times(_ => 3), 4)
                    .Gain(0.3);
                return beam.Mix(hum).Mix(shimmer);
            }
        );

    /// <summary>Scrubbing: four strokes of a brush on a hard surface.</summary>
    public static Wave Scrub() =>
        Loops.Periodic(
            Seconds,
            s =>
                Gen.LoopNoise(Noise.White, Seconds, 220)
                    .BandPass(t => 2400 + 900 * Math.Sin(2 * Math.PI * 4 * t / Seconds), 1.5)
                    .Times(t => 0.15 + 0.85 * Math.Pow(Math.Sin(Math.PI * 4 * t / Seconds), 2))
        );

    /// <summary>Steam rushing through an open valve: a broad hiss with a little flutter.</summary>
    public static Wave Steam() =>
        Loops.Periodic(
            Seconds,
            s =>
                Gen.LoopNoise(Noise.White, Seconds, 230)
                    .HighPass(2200, 0.7)
                    .LowPass(12000)
                    .Times(t => 0.9 + 0.1 * Math.Sin(2 * Math.PI * 14 * t / Seconds))
                    .Mix(Gen.LoopNoise(Noise.Pink, Seconds, 231).BandPass(600, 0.8), 0, 0.3)
        );

    /// <summary>Running water: a rushing bed and bubbles at their own pitches.</summary>
    public static Wave Water() =>
        Loops.Periodic(
            Seconds,
            s =>
            {
                var bed = Gen.LoopNoise(Noise.Pink, Seconds, 240)
                    .BandPass(t => 1100 * (1 + 0.2 * Math.Sin(2 * Math.PI * 3 * t / Seconds)), 0.9)
                    .Gain(0.6);
                var random = new Random(241);
                for (var k = 0; k < 26; k++)
                {
                    var f = 500 + random.NextDouble() * 1300;
                    var length = 0.03 + random.NextDouble() * 0.05;
                    var bubble = Gen.Tone(Shape.Sine, Env.Exp(f, f * 1.8, length), length)
                        .Times(Env.Swell(length, 0.2));
                    bed.Twice(
                        bubble,
                        random.NextDouble() * Seconds,
                        Seconds,
                        0.3 + random.NextDouble() * 0.3
                    );
                }
                return bed;
            }
        );

    /// <summary>An extinguisher spraying: dense, slightly rough noise.</summary>
    public static Wave Spray() =>
        Loops.Periodic(
            Seconds,
            s =>
                Gen.LoopNoise(Noise.White, Seconds, 250)
                    .BandPass(2600, 0.5)
                    .Times(t => 0.85 + 0.15 * Math.Sin(2 * Math.PI * 9 * t / Seconds))
                    .Mix(Gen.LoopNoise(Noise.Brown, Seconds, 251).LowPass(400), 0, 0.5)
        );
}
