/*
 * Pins down the contract of ChangeType, a value holder that raises OnValueChanged with the old and
 * new value when a write really changes it. Handlers run inside the setter, before the new value
 * is stored, so a handler that reads the holder still sees the old one.
 */
using Riposte.Game.Foundation;

namespace Riposte.Game.Tests.Foundation;

public sealed class ChangeTypeTests
{
    [Fact]
    public void New_value_notifies_each_subscriber_in_order_while_the_old_value_is_still_stored()
    {
        var holder = new ChangeType<int>(3);
        var calls = new List<string>();
        holder.OnValueChanged += (o, n) => calls.Add($"a {o}->{n} sees {holder.Value}");
        holder.OnValueChanged += (o, n) => calls.Add($"b {o}->{n} sees {holder.Value}");

        holder.Value = 7;

        Assert.Equal(new[] { "a 3->7 sees 3", "b 3->7 sees 3" }, calls);
        Assert.Equal(7, holder.Value);
    }

    [Fact]
    public void Writing_the_current_value_notifies_nobody()
    {
        var holder = new ChangeType<bool>(true);
        int calls = 0;
        holder.OnValueChanged += (_, _) => calls++;
        holder.Value = true;
        Assert.Equal(0, calls);
        holder.Value = false;
        // The repeated write is silent, so only the change from true to false is counted.
        holder.Value = false;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void NaN_counts_as_equal_to_NaN()
    {
        // The == operator calls NaN unequal to itself, so a holder comparing that way would notify
        // here on every write.
        var holder = new ChangeType<float>(float.NaN);
        int calls = 0;
        holder.OnValueChanged += (_, _) => calls++;
        holder.Value = float.NaN;
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Default_constructor_starts_at_the_zero_value_and_converts_implicitly()
    {
        var state = new ChangeType<DayOfWeek>();
        var flag = new ChangeType<bool>();
        // Sunday is the DayOfWeek member with value 0, the enum's default.
        Assert.Equal(DayOfWeek.Sunday, (DayOfWeek)state);
        Assert.False(flag);
        flag.Value = true;
        Assert.True(flag);
    }

    [Fact]
    public void Unsubscribed_handler_is_not_called()
    {
        var holder = new ChangeType<int>();
        int calls = 0;
        void Handler(int o, int n) => calls++;
        holder.OnValueChanged += Handler;
        holder.OnValueChanged -= Handler;
        holder.Value = 1;
        Assert.Equal(0, calls);
    }
}
