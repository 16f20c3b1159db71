using System.Diagnostics;
using System.Text;

namespace Marrowfen.Fuzzing;

/// <summary>
/// Seeded changes to well-formed inputs: flipped bits, edge values written over bytes, runs cut, copied or
/// inserted, truncation. The same seed always gives the same inputs, so a failure names the seed that
/// makes it again.
/// </summary>
internal sealed class Mutator(int seed)
{
    private static readonly byte[] EdgeBytes =
    [
        0x00,
        0x01,
        0x7f,
        0x80,
        0xff,
        0xfe,
        (byte)'"',
        (byte)'{',
    ];
    private static readonly int[] EdgeInts =
    [
        0,
        -1,
        1,
        int.MaxValue,
        int.MinValue,
        0xffff,
        0x10000,
    ];
    private static readonly string[] EdgeTokens =
    [
        "null",
        "-1",
        "0",
        "2147483648",
        "-9223372036854775809",
        "1e400",
        "\"\"",
        "[]",
        "{}",
        "true",
        "\"\\u0000\"",
        "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]",
    ];

    private readonly Random _random = new(seed);

    public byte[] Bytes(ReadOnlySpan<byte> input)
    {
        var data = new List<byte>(input.ToArray());
        var changes = 1 + _random.Next(4);
        for (var i = 0; i < changes; i++)
            Change(data);
        return [.. data];
    }

    /// <summary>Byte changes to the UTF-8 form, or a JSON value swapped for an edge token.</summary>
    public string Text(string input)
    {
        if (_random.Next(2) == 0)
            return Encoding.UTF8.GetString(Bytes(Encoding.UTF8.GetBytes(input)));
        var text = input;
        var changes = 1 + _random.Next(3);
        for (var i = 0; i < changes; i++)
            text = SwapValue(text);
        return text;
    }

    private void Change(List<byte> data)
    {
        var at = data.Count == 0 ? 0 : _random.Next(data.Count);
        switch (_random.Next(7))
        {
            case 0 when data.Count > 0:
                data[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1 when data.Count > 0:
                data[at] = EdgeBytes[_random.Next(EdgeBytes.Length)];
                break;
            case 2 when data.Count >= 4:
                var value = EdgeInts[_random.Next(EdgeInts.Length)];
                var start = Math.Min(at, data.Count - 4);
                for (var b = 0; b < 4; b++)
                    data[start + b] = (byte)(value >> (8 * b));
                break;
            case 3 when data.Count > 0:
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + _random.Next(8)));
                break;
            case 4 when data.Count > 0:
                var run = data.GetRange(at, Math.Min(data.Count - at, 1 + _random.Next(16)));
                data.InsertRange(_random.Next(data.Count + 1), run);
                break;
            case 5:
                var noise = new byte[1 + _random.Next(8)];
                _random.NextBytes(noise);
                data.InsertRange(at, noise);
                break;
            default:
                if (data.Count > 0)
                    data.RemoveRange(at, data.Count - at);
                break;
        }
    }

    // Replaces the value after a random colon (or a random array element) with an edge token.
    private string SwapValue(string text)
    {
        var colons = new List<int>();
        for (var i = 0; i < text.Length; i++)
            if (text[i] is ':' or '[' or ',')
                colons.Add(i);
        if (colons.Count == 0)
            return text;
        var start = colons[_random.Next(colons.Count)] + 1;
        var end = ValueEnd(text, start);
        return text[..start] + EdgeTokens[_random.Next(EdgeTokens.Length)] + text[end..];
    }

    private static int ValueEnd(string text, int start)
    {
        var depth = 0;
        var quoted = false;
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted)
            {
                if (c == '\\')
                    i++;
                else if (c == '"')
                    quoted = false;
                continue;
            }
            switch (c)
            {
                case '"':
                    quoted = true;
                    break;
                case '{' or '[':
                    depth++;
                    break;
                case '}' or ']' when depth == 0:
                    return i;
                case '}' or ']':
                    depth--;
                    break;
                case ',' when depth == 0:
                    return i;
            }
        }
        return text.Length;
    }
}

/// <summary>
/// Runs a target over mutations of seed inputs and collects what it did wrong: an exception the caller does
/// not expect from bad input, or a single input taking longer than <see cref="Patience"/>, which counts as
/// a hang.
/// </summary>
internal static class Fuzz
{
    // A round takes milliseconds, and a whole run of thousands a few seconds. The round's wall time also
    // holds every pause the process had meanwhile: a loaded machine not scheduling the thread, a collection
    // of a heap grown by the tests beside it. Those last seconds, so only a round that runs for a minute
    // has hung on its input.
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static void Bytes(
        int seed,
        int rounds,
        IReadOnlyList<byte[]> seeds,
        Action<byte[]> target,
        Func<Exception, bool>? expected = null
    )
    {
        var mutator = new Mutator(seed);
        Run(
            rounds,
            i => mutator.Bytes(seeds[i % seeds.Count]),
            target,
            expected,
            Convert.ToHexString
        );
    }

    public static void Text(
        int seed,
        int rounds,
        IReadOnlyList<string> seeds,
        Action<string> target,
        Func<Exception, bool>? expected = null
    )
    {
        var mutator = new Mutator(seed);
        Run(rounds, i => mutator.Text(seeds[i % seeds.Count]), target, expected, t => t);
    }

    private static void Run<T>(
        int rounds,
        Func<int, T> next,
        Action<T> target,
        Func<Exception, bool>? expected,
        Func<T, string> show
    )
    {
        var faults = new List<string>();
        for (var i = 0; i < rounds && faults.Count < 5; i++)
        {
            var input = next(i);
            var clock = Stopwatch.StartNew();
            try
            {
                target(input);
            }
            catch (Exception e) when (expected?.Invoke(e) == true) { }
            catch (Exception e)
            {
                faults.Add(
                    $"round {i}: {e.GetType().Name} {e.Message}\n  input {show(input)}\n{e.StackTrace}"
                );
            }
            if (clock.Elapsed > Patience)
                faults.Add(
                    $"round {i}: took {clock.Elapsed.TotalSeconds:0.0} s\n  input {show(input)}"
                );
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
