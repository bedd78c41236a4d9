/*
 * Checks the static EventCenter: adding, broadcasting and removing listeners, and the errors it
 * raises. The table is keyed by the enum value together with its enum type, and holds one combined
 * delegate per code. The first listener fixes the signature for its code until the last one is
 * removed. Broadcasting a code without listeners is silent, while removing from one throws.
 */
using Mirelle.Game;

namespace Mirelle.Game.Tests.Data;

enum OtherEvents { First = 0 }

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters because the event
/// table is shared by the whole process.
/// </summary>
[Collection("engine")]
public sealed class EventCenterTests : IDisposable
{
    /// <summary>
    /// Cleared before and after, so listeners left by other tests are not called here and none from
    /// here leak out.
    /// </summary>
    public EventCenterTests() => EventCenter.m_EventTable.Clear();
    public void Dispose() => EventCenter.m_EventTable.Clear();

    [Fact]
    public void Listeners_run_in_order_with_their_arguments_and_codes_of_other_enums_are_separate()
    {
        var log = new List<string>();
        void A(int i, string s) => log.Add($"a{i}{s}");
        void B(int i, string s) => log.Add($"b{i}{s}");
        EventCenter.AddListener<int, string>(CommonEventName.UpdateLa, A);
        EventCenter.AddListener<int, string>(CommonEventName.UpdateLa, B);
        EventCenter.AddListener<int, string>(CommonEventName.UpdateLa, A);
        EventCenter.Broadcast(CommonEventName.UpdateLa, 1, "x");
        // Adding A twice makes it run twice, in the positions where it was added.
        Assert.Equal(new[] { "a1x", "b1x", "a1x" }, log);

        // same value, another enumeration: nobody listens there
        EventCenter.Broadcast(OtherEvents.First);
        EventCenter.Broadcast(CommonEventName.ShowGuide);

        var five = 0;
        EventCenter.AddListener<int, int, int, int, int>(OtherEvents.First, (a, b, c, d, e) => five = a + b + c + d + e);
        EventCenter.Broadcast(OtherEvents.First, 1, 2, 3, 4, 5);
        Assert.Equal(15, five);
    }

    [Fact]
    public void Adding_another_type_fails_and_leaves_the_table_unchanged()
    {
        var n = 0;
        void Zero() => n++;
        EventCenter.AddListener(CommonEventName.UpdateFans, Zero);
        var e = Assert.Throws<EventCenterException>(() => EventCenter.AddListener<int>(CommonEventName.UpdateFans, _ => { }));
        Assert.StartsWith("尝试为事件UpdateFans添加不同类型的委托", e.Message);
        EventCenter.Broadcast(CommonEventName.UpdateFans);
        // The refused add must leave the first listener in place, so one broadcast still raises
        // the count to 1.
        Assert.Equal(1, n);
        // The code has a listener without parameters, so an int argument is a type mismatch and
        // throws instead of being skipped.
        var b = Assert.Throws<EventCenterException>(() => EventCenter.Broadcast(CommonEventName.UpdateFans, 3));
        Assert.Equal("广播事件错误：事件UpdateFans对应的委托有不同类型", b.Message);
        Assert.Throws<EventCenterException>(() => EventCenter.RemoveListener<int>(CommonEventName.UpdateFans, _ => { }));
    }

    [Fact]
    public void Removing_the_last_listener_removes_the_code()
    {
        var n = 0;
        void Zero() => n++;
        EventCenter.AddListener(CommonEventName.UpdateDiamond, Zero);
        EventCenter.AddListener(CommonEventName.UpdateDiamond, Zero);
        // Removal takes away one registration, not all equal ones, so one Zero is still called
        // below.
        EventCenter.RemoveListener(CommonEventName.UpdateDiamond, Zero);
        EventCenter.Broadcast(CommonEventName.UpdateDiamond);
        Assert.Equal(1, n);
        EventCenter.RemoveListener(CommonEventName.UpdateDiamond, Zero);
        Assert.False(EventCenter.m_EventTable.ContainsKey(CommonEventName.UpdateDiamond));
        EventCenter.Broadcast(CommonEventName.UpdateDiamond);
        Assert.Equal(1, n);

        // The code is gone from the table by now, which gives the missing-code error and not the
        // type mismatch one.
        var e = Assert.Throws<EventCenterException>(() => EventCenter.RemoveListener(CommonEventName.UpdateDiamond, Zero));
        Assert.Equal("移除监听错误：没有事件码UpdateDiamond", e.Message);
    }
}
