using System.Diagnostics;
using System.Globalization;
using System.Net;
using Marrowfen.Engine.Audio;
using Marrowfen.Server.Voice;
using Marrowfen.Voice;

namespace Marrowfen.Dev.Bench;

/// <summary>
/// Microphone to speaker on loopback: one client's microphone hears a tone start, the relay forwards its
/// frames, and the other client's speaker is pulled in 10-ms blocks as a sound card would pull it. The
/// figure is the median, over several words, of the time from the tone reaching the microphone to it
/// leaving the speaker, counting the capture block and the sound card's own block.
/// </summary>
public sealed class VoiceLatencyMeasure : IBenchMeasure
{
    private const int AppId = 1400000001;
    private const int BlockFrames = 480;
    private const int Words = 7;
    private static readonly double BlockSeconds = BlockFrames / 48000.0;

    public string Name => "voice_latency_ms";

    public double Run(TextWriter log)
    {
        var key = Guid.NewGuid().ToString("N");
        using var relay = new VoiceRelay(new VoiceRelayOptions { AppId = AppId, Key = key });
        relay.Start(IPAddress.Loopback);
        var mic = new ToneMicrophone(600) { Silent = true };
        var speaker = new Mixer(48000);
        using var talker = Client(relay, key, 100001, () => mic, null);
        using var listener = Client(relay, key, 100002, () => null, speaker);
        talker.EnableAudioSend(true);

        var clock = Stopwatch.StartNew();
        var latencies = new List<double>();
        var block = new float[BlockFrames * 2];
        var next = 0.0;
        // The first word warms the codec up and is not counted.
        for (var word = -1; word < Words; word++)
        {
            double? spoken = null;
            double? heard = null;
            // Each word is 400 ms of silence (the gate closes, the listener's buffer empties), then the tone.
            for (var tick = 0; tick < 80 && heard is null; tick++)
            {
                next += BlockSeconds;
                while (clock.Elapsed.TotalSeconds < next)
                    Thread.SpinWait(200);
                var now = clock.Elapsed.TotalSeconds;
                if (tick == 40)
                {
                    mic.Silent = false;
                    // The block being delivered was heard during the last 10 ms.
                    spoken = now - BlockSeconds;
                }
                mic.Produce(BlockFrames);
                speaker.Render(block);
                if (spoken is not null && Onset(block) is { } at)
                    heard = now + BlockSeconds + at / 48000.0;
            }
            mic.Silent = true;
            if (spoken is null || heard is null)
                throw new TimeoutException("the tone never reached the other speaker");
            var ms = (heard.Value - spoken.Value) * 1000;
            if (word < 0)
                continue;
            latencies.Add(ms);
            log.WriteLine(
                string.Create(CultureInfo.InvariantCulture, $"voice: word {word + 1}: {ms:0.0} ms")
            );
        }
        latencies.Sort();
        return latencies[latencies.Count / 2];
    }

    private static int? Onset(float[] stereo)
    {
        for (var i = 0; i < stereo.Length; i += 2)
            if (Math.Abs(stereo[i]) > 0.05f)
                return i / 2;
        return null;
    }

    private static VoiceClient Client(
        VoiceRelay relay,
        string key,
        long member,
        Func<Marrowfen.Engine.Platform.IAudioInput?> microphone,
        Mixer? speaker
    )
    {
        var client = new VoiceClient(
            new VoiceClientOptions
            {
                RelayHost = "127.0.0.1",
                RelayPort = relay.Port,
                OpenMicrophone = microphone,
                Output = speaker,
            }
        );
        var entered = -1;
        client.EnterRoomCompleted += (code, _) => entered = code;
        if (
            client.Init(
                AppId.ToString(CultureInfo.InvariantCulture),
                member.ToString(CultureInfo.InvariantCulture)
            ) != 0
        )
            throw new InvalidOperationException("the voice client did not start");
        client.EnterRoom("bench", 2, VoiceTicket.Create(AppId, "bench", member, key));
        var deadline = Stopwatch.StartNew();
        while (entered < 0 && deadline.Elapsed < TimeSpan.FromSeconds(5))
        {
            client.Poll();
            Thread.Sleep(5);
        }
        if (entered != 0)
            throw new InvalidOperationException("the voice room could not be entered");
        client.EnableCaptureDevice(true);
        client.EnablePlayDevice(true);
        client.EnableAudioReceive(true);
        return client;
    }
}
