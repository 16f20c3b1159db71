/*
 * Covers how exceptions are turned into stack text and how log entries reach their receivers. The
 * log is shared by the whole process, so the switch test filters entries by a prefix of its own
 * and puts the switch back when it is done.
 */
namespace Marrowfen.Engine.Tests.Diagnostics;

/// <summary>Turning the process-wide log off would hide other tests' entries, so this runs alone.</summary>
[CollectionDefinition(nameof(LogSwitch), DisableParallelization = true)]
public sealed class LogSwitch;

[Collection(nameof(LogSwitch))]
public sealed class LogTests
{
    [Fact]
    public void Stacks_read_class_method_arguments_file_and_line()
    {
        Exception caught;
        try
        {
            Fail(3, "x");
            return;
        }
        catch (InvalidOperationException ex)
        {
            caught = ex;
        }
        var first = StackText.Of(caught).Split('\n')[0];
        Assert.Matches(
            @"^Marrowfen\.Engine\.Tests\.Diagnostics\.LogTests\.Fail \(Int32, String\) \(at .*/LogTests\.cs:\d+\)$",
            first
        );
        Assert.DoesNotMatch(@":0\)$", first);
    }

    private static void Fail(int count, string name) =>
        throw new InvalidOperationException($"{name} {count}");

    [Fact]
    public void The_switch_silences_every_receiver_and_a_failing_receiver_harms_no_one()
    {
        var seen = new List<string>();
        // Added before the good receiver, so an exception that escaped from here could keep the
        // entry from reaching the second one.
        using var bad = Log.AddReceiver(_ => throw new InvalidCastException());
        using var good = Log.AddReceiver(e =>
        {
            if (e.Message.StartsWith("log-test"))
                seen.Add($"{e.Level} {e.Message}");
        });
        Log.Warning("log-test one");
        Log.Enabled = false;
        try
        {
            Log.Error("log-test hidden");
        }
        finally
        {
            // Restored even if the call throws, or later tests would log nothing.
            Log.Enabled = true;
        }
        Log.Error("log-test two");
        Assert.Equal(["Warning log-test one", "Error log-test two"], seen);
    }
}
