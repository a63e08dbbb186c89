using Riposte.Engine.Core;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;

namespace Riposte.Game.Tests.Foundation;

public sealed class EventManagerTests
{
    [Fact]
    public void Submit_without_subscribers_does_nothing()
    {
        EventManager.SubmitBulletCrashed();
        EventManager.SubmitEnemyDied(null!, default);
        EventManager.SubmitEnemyDamaged(null!, default);
        EventManager.SubmitPlayerDied(null!);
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
            EventManager.EnemyDamaged -= a;
            EventManager.EnemyDamaged -= b;
        }
    }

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
        EventManager.SubmitBulletCrashed();
        world.Scenes.LoadScene("B");
        EventManager.SubmitBulletCrashed();

        Assert.Equal(1, listener!.Heard);
    }
}
