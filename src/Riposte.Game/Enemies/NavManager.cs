using System.Collections;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;

namespace Riposte.Game.Enemies;

/// <summary>Builds the scene's walkable surface at start, and rebuilds (<see cref="reBake"/>) or updates it in the
/// background (<see cref="reUpdate"/>) on request, e.g. after an arena was generated.</summary>
public sealed class NavManager : Component
{
    public bool reBake;
    public bool reUpdate;
    public NavMeshSurface? Surface;

    protected override void Start()
    {
        Surface = GetComponent<NavMeshSurface>();
        if (Surface is null)
        {
            Log.Warning($"[NavManager] {Name} 上没有 NavMeshSurface，无法生成导航网格");
            return;
        }
        Surface.BuildNavMesh();
    }

    protected override void Update()
    {
        if (Surface is null) return;
        if (reBake)
        {
            reBake = false;
            StartRoutine(Rebake());
        }
        if (reUpdate)
        {
            reUpdate = false;
            StartRoutine(UpdateInBackground());
        }
    }

    IEnumerator Rebake()
    {
        Log.Info("开始异步Build NavMesh...");
        Surface!.BuildNavMesh();
        yield return null;
        Log.Info("异步Build NavMesh完成");
    }

    IEnumerator UpdateInBackground()
    {
        Log.Info("开始异步Update NavMesh...");
        NavMeshBuildOperation op = Surface!.UpdateNavMesh();
        yield return op;
        Log.Info("异步Update NavMesh完成");
    }
}
