/*
 * Pins down the rules of the static EventManager: how events are keyed, which argument types a
 * raise may carry, and what happens when listeners change or fail during a raise. Each bus test
 * subscribes under a name of its own, raises it, and reads the effect from a counter or list, with
 * LogCapture showing the refusals. The last tests look at the event name constants themselves,
 * since equal strings mean one event.
 */
namespace Marrowfen.Game.Tests.Foundation;

public class EventBusTests
{
    private class Animal;

    private sealed class Cat : Animal;

    /// <summary>
    /// Both methods feed one counter, so a single total shows which of them ran and how often.
    /// </summary>
    private sealed class Listener
    {
        public int Calls;

        public void Heard() => Calls++;

        public void HeardNumber(int value) => Calls += value;
    }

    // Names are unique per test: the bus is process-wide and tests run side by side.
    private static string Name(
        [System.Runtime.CompilerServices.CallerMemberName] string test = ""
    ) => $"TEST_{test}_{Guid.NewGuid():N}";

    [Fact]
    public void A_method_heard_twice_under_one_name_runs_once_and_a_fresh_delegate_unsubscribes_it()
    {
        var name = Name();
        var listener = new Listener();
        EventManager.AddListener(name, listener.Heard);
        EventManager.AddListener(name, listener.Heard);
        EventManager.Invoke(name);
        Assert.Equal(1, listener.Calls);

        // Delegates are equal when target and method are, so a newly made one still finds the
        // subscription. The count staying at 1 also shows that the second AddListener left nothing
        // behind.
        EventManager.RemoveListener(name, new Action(listener.Heard));
        EventManager.Invoke(name);
        Assert.Equal(1, listener.Calls);
    }

    [Fact]
    public void Argument_count_is_part_of_the_key()
    {
        var name = Name();
        var listener = new Listener();
        EventManager.AddListener(name, listener.Heard);
        EventManager.AddListener<int>(name, listener.HeardNumber);
        using var log = new LogCapture();

        // Only the one-argument listener may run: had Heard run as well, the total would be 11.
        EventManager.Invoke(name, 10);
        Assert.Equal(10, listener.Calls);
        // Nobody listens with two arguments, which is not an error: nothing is delivered and
        // nothing is logged.
        EventManager.Invoke(name, 5, 5);
        Assert.Equal(10, listener.Calls);
        Assert.Empty(log.Containing(name));
    }

    [Fact]
    public void The_first_subscription_fixes_the_types_even_after_it_leaves()
    {
        var name = Name();
        var listener = new Listener();
        EventManager.AddListener<int>(name, listener.HeardNumber);
        EventManager.RemoveListener<int>(name, listener.HeardNumber);

        // The name and argument count stay bound to int with no listener left. The object case
        // shows that the type must match exactly, not merely be assignable.
        Assert.ThrowsAny<ArgumentException>(() => EventManager.AddListener<string>(name, _ => { }));
        Assert.ThrowsAny<ArgumentException>(() => EventManager.AddListener<object>(name, _ => { }));

        EventManager.AddListener<int>(name, listener.HeardNumber);
        EventManager.Invoke(name, 3);
        Assert.Equal(3, listener.Calls);
    }

    [Fact]
    public void A_raise_with_another_type_than_declared_is_logged_and_delivers_nothing()
    {
        var name = Name();
        var heard = 0;
        EventManager.AddListener<Animal>(name, _ => heard++);
        EventManager.AddListener<int, long>(name, (_, _) => heard++);
        using var log = new LogCapture();

        // The value's runtime type counts, not the type argument: a Cat is refused where Animal
        // was declared. The log order below proves it, as the one-argument message comes before
        // the two-argument one.
        EventManager.Invoke<Animal>(name, new Cat());
        // Both literals are inferred as int, so the second does not match the declared long and is
        // not widened.
        EventManager.Invoke(name, 1, 2);
        // A null has no runtime type to compare and is delivered; with the int and long raise that
        // makes the two heard.
        EventManager.Invoke<Animal>(name, null!);
        EventManager.Invoke<int, long>(name, 1, 2);

        Assert.Equal(2, heard);
        // The messages name the declared type, not the one that was passed, and the key ends in
        // the argument count.
        Assert.Equal(
            [
                $"事件： {name}_1参数类型错误，param类型为： Animal",
                $"事件： {name}_2参数类型错误，param2类型为： Int64",
            ],
            log.Containing(name)
        );
    }

    [Fact]
    public void An_enum_is_delivered_as_its_own_type_not_its_number()
    {
        var name = Name();
        Language? heard = null;
        EventManager.AddListener<Language>(name, l => heard = l);
        using var log = new LogCapture();

        EventManager.Invoke(name, 2);
        Assert.Null(heard);
        // Passing the enum as object changes nothing, since the boxed value still has its own
        // type. The single log entry therefore belongs to the raise with the plain number.
        EventManager.Invoke<object>(name, Language.ja);
        Assert.Equal(Language.ja, heard);
        Assert.Single(log.Containing(name));
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_raise_follow_the_live_list()
    {
        var name = Name();
        var order = new List<string>();
        Action late = () => order.Add("late");
        Action? quitter = null;
        // Removing itself at index 0 moves "skipped once" into the place just passed, so index 1
        // is already "third". The listener appended at the end is still reached in the same raise.
        quitter = () =>
        {
            order.Add("quitter");
            EventManager.RemoveListener(name, quitter);
            EventManager.AddListener(name, late);
        };
        EventManager.AddListener(name, quitter);
        EventManager.AddListener(name, () => order.Add("skipped once"));
        EventManager.AddListener(name, () => order.Add("third"));

        EventManager.Invoke(name);
        Assert.Equal(["quitter", "third", "late"], order);

        order.Clear();
        // Nothing changes the list this time, so it runs in full from its first entry.
        EventManager.Invoke(name);
        Assert.Equal(["skipped once", "third", "late"], order);
    }

    [Fact]
    public void A_nested_raise_runs_inside_the_outer_one_and_a_failing_listener_stops_the_raise()
    {
        var outer = Name();
        var inner = Name();
        var order = new List<string>();
        EventManager.AddListener(inner, () => order.Add("inner"));
        EventManager.AddListener(
            outer,
            () =>
            {
                order.Add("outer");
                EventManager.Invoke(inner);
            }
        );
        EventManager.AddListener(outer, () => throw new InvalidOperationException("boom"));
        EventManager.AddListener(outer, () => order.Add("never"));

        // The exception reaches the caller unwrapped, as Assert.Throws accepts only the exact
        // type. "inner" is in the list because the nested raise finished before the failing
        // listener had its turn.
        Assert.Throws<InvalidOperationException>(() => EventManager.Invoke(outer));
        Assert.Equal(["outer", "inner"], order);
    }

    [Fact]
    public void RemoveEvent_drops_every_key_containing_the_name()
    {
        var name = Name();
        var heard = new List<string>();
        EventManager.AddListener<string>(name, heard.Add);
        EventManager.AddListener<string>(name + "_WITH_DATA", heard.Add);
        EventManager.AddListener<string>("OTHER_" + name, heard.Add);

        // Matches by containment, so the longer names are dropped too, whether the text was added
        // before or after.
        EventManager.RemoveEvent(name);
        EventManager.Invoke(name, "a");
        EventManager.Invoke(name + "_WITH_DATA", "b");
        EventManager.Invoke("OTHER_" + name, "c");
        Assert.Empty(heard);

        // Unlike RemoveListener, this also forgets the declared type: the name held string before
        // and now takes int.
        EventManager.AddListener<int>(name, _ => heard.Add("int"));
        EventManager.Invoke(name, 1);
        Assert.Equal(["int"], heard);
    }

    [Fact]
    public void Two_constants_with_one_value_are_one_event()
    {
        // Whoever listens to one of these hears the other as well, so neither value can change
        // alone without splitting the event.
        Assert.Equal(GameEvent.ShowVoteResultPanel, GameEvent.OnDiscussEnd);
        // The two ShowToast constants share a name but not a value, so the class used decides
        // which event is raised.
        Assert.Equal("SHOW_NORMAL_TOAST", CommonEvent.ShowToast);
        Assert.Equal("SHOW_TOAST", GameEvent.ShowToast);
        Assert.Equal("ON_HOME_SCENE_LOADED", GameEvent.OnReturnHomeScene);
    }

    [Fact]
    public void The_game_events_leave_the_sound_and_avatar_events_to_their_own_classes()
    {
        var theirs = new[] { typeof(AudioEvent), typeof(global::Avatar.AvatarEvent) }
            .SelectMany(Names)
            .ToHashSet(StringComparer.Ordinal);

        // Compares the constants' values, not their field names, so a copied string is caught even
        // under a new name.
        Assert.DoesNotContain(Names(typeof(GameEvent)), theirs.Contains);

        // IsLiteral keeps only const fields; a static readonly string would not be seen here.
        static IEnumerable<string> Names(Type type) =>
            type.GetFields(
                    System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static
                )
                .Where(f => f.IsLiteral && f.FieldType == typeof(string))
                .Select(f => (string)f.GetRawConstantValue()!);
    }
}
