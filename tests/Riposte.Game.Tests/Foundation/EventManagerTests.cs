/*
 * Checks the static EventManager events: who hears a submit, on which thread, in what order and
 * until when. Hook lets one theory cover events with different signatures by reducing each to a
 * submit action and an unsubscribe action. Because the events are static, a subscription outlives
 * the test that made it, so each test has to remove its own, directly or through a component's
 * destruction.
 */
using Riposte.Engine.Core;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Player;

namespace Riposte.Game.Tests.Foundation;

public sealed class EventManagerTests
{
    /// <summary>Subscribes a counter to one of the events; returns how to submit it and how to unsubscribe.</summary>
    static (Action Submit, Action Unsubscribe) Hook(string name, Action heard)
    {
        switch (name)
        {
            case nameof(EventManager.EnemyDied):
            {
                // The delegate is kept in a local because removal needs an equal one; a second
                // lambda with the same text would not match and the handler would stay subscribed.
                Action<EnemyHealth, HitInfo> h = (_, _) => heard();
                EventManager.EnemyDied += h;
                // The arguments can be null and default because the handler ignores them.
                return (() => EventManager.SubmitEnemyDied(null!, default), () => EventManager.EnemyDied -= h);
            }
            case nameof(EventManager.EnemyDamaged):
            {
                Action<EnemyHealth, HitInfo> h = (_, _) => heard();
                EventManager.EnemyDamaged += h;
                return (() => EventManager.SubmitEnemyDamaged(null!, default), () => EventManager.EnemyDamaged -= h);
            }
            case nameof(EventManager.PlayerDied):
            {
                Action<PlayerHealth> h = _ => heard();
                EventManager.PlayerDied += h;
                return (() => EventManager.SubmitPlayerDied(null!), () => EventManager.PlayerDied -= h);
            }
            // Names not listed above end up here, so an event added to the theory needs its own
            // case or it would silently test BulletCrashed.
            default:
            {
                Action h = heard;
                EventManager.BulletCrashed += h;
                return (EventManager.SubmitBulletCrashed, () => EventManager.BulletCrashed -= h);
            }
        }
    }

    [Theory]
    [InlineData(nameof(EventManager.EnemyDied))]
    [InlineData(nameof(EventManager.EnemyDamaged))]
    [InlineData(nameof(EventManager.PlayerDied))]
    [InlineData(nameof(EventManager.BulletCrashed))]
    public void Submit_reaches_a_subscriber_once_and_no_one_after_it_left(string name)
    {
        int heard = 0;
        var (submit, unsubscribe) = Hook(name, () => heard++);
        submit();
        Assert.Equal(1, heard);

        unsubscribe();
        Assert.Null(Record.Exception(submit));   // no subscribers left: nothing runs, nothing throws
        Assert.Equal(1, heard);
    }

    /// <summary>
    /// Each thread has its own subscribers. The two signals force the order: the other thread
    /// subscribes, this one submits, then the other submits. A shared list would count 2.
    /// </summary>
    [Fact]
    public void A_subscriber_on_another_thread_does_not_hear_this_threads_submits()
    {
        int heard = 0;
        using var subscribed = new ManualResetEventSlim();
        using var submittedHere = new ManualResetEventSlim();
        var other = new Thread(() =>
        {
            var (submit, unsubscribe) = Hook(nameof(EventManager.BulletCrashed), () => Interlocked.Increment(ref heard));
            subscribed.Set();
            submittedHere.Wait();
            submit();
            unsubscribe();
        });
        other.Start();
        subscribed.Wait();
        EventManager.SubmitBulletCrashed();
        submittedHere.Set();
        // Joining first makes sure that the other thread's submit has been counted before the
        // check.
        other.Join();
        Assert.Equal(1, heard);   // its own submit only
    }

    [Fact]
    public void Subscribers_run_synchronously_in_subscription_order_with_the_hit()
    {
        var calls = new List<string>();
        Action<EnemyHealth, HitInfo> a = (_, h) => calls.Add($"a {h.damage}");
        Action<EnemyHealth, HitInfo> b = (_, h) => calls.Add($"b {h.damage}");
        EventManager.EnemyDamaged += a;
        EventManager.EnemyDamaged += b;
        try
        {
            EventManager.SubmitEnemyDamaged(null!, new HitInfo { damage = 12 });
            Assert.Equal(new[] { "a 12", "b 12" }, calls);
        }
        finally
        {
            // Removal sits in finally so that a failed assertion cannot leave these handlers
            // behind for a later test on the same thread.
            EventManager.EnemyDamaged -= a;
            EventManager.EnemyDamaged -= b;
        }
    }

    /// <summary>
    /// Pairs subscription with the component's lifetime: added in Awake, removed in OnDestroy.
    /// Without the removal the static event would keep calling, and keep alive, a destroyed
    /// listener.
    /// </summary>
    public sealed class Listener : Component
    {
        [NonSerialized] public int Heard;
        void OnCrash() => Heard++;
        protected override void Awake() => EventManager.BulletCrashed += OnCrash;
        protected override void OnDestroy() => EventManager.BulletCrashed -= OnCrash;
    }

    [Fact]
    public void Subscriber_removed_on_destruction_hears_nothing_after_its_scene_unloads()
    {
        using var world = new World();
        Listener? listener = null;
        world.Scenes.Register("A", _ => listener = new GameObject("L").AddComponent<Listener>());
        world.Scenes.Register("B", _ => { });
        world.Scenes.LoadScene("A");
        // Heard once, with no step needed after the load. Loading B then destroys the listener, so
        // the second submit must leave the count at 1, which can still be read from the destroyed
        // component.
        EventManager.SubmitBulletCrashed();
        world.Scenes.LoadScene("B");
        EventManager.SubmitBulletCrashed();

        Assert.Equal(1, listener!.Heard);
    }
}
