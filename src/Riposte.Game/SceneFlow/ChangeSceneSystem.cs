using System.Collections;
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Animation;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;

namespace Riposte.Game.SceneFlow;

/// <summary>
/// Changes scenes one at a time: the eyes close, the scene loads in the background, switches in when ready, and the eyes
/// open again. It survives scene loads with its transition overlay; every scene carries one, so the first one met stays
/// and the later copies remove themselves.
/// </summary>
public sealed class ChangeSceneSystem : SingletonMono<ChangeSceneSystem>
{
    public const string ObjectName = "ChangeSceneSystem";
    public const string CloseState = "闭眼动画", OpenState = "睁眼动画", OpenIdleState = "睁眼";
    /// <summary>Real seconds the closed eyes are waited for before the load starts.</summary>
    public const float CloseWait = 0.6f;
    /// <summary>Lengths of the closing and opening animations; the closing one is over before the wait is.</summary>
    public const float CloseLength = 0.5f, OpenLength = 0.5f;
    /// <summary>Above every other canvas.</summary>
    public const int OverlaySortOrder = 30000;

    public Animator? anim;
    [NonSerialized] SceneLoad? _asyncLoad;
    [NonSerialized] Routine? LoadCor;
    public ChangeScenePhase phase;
    /// <summary>The scene being changed to, or empty.</summary>
    public string targetScene = "";

    /// <summary>A change is under way; another request is ignored.</summary>
    public bool IsChanging => LoadCor is { IsRunning: true };

    protected override void Awake()
    {
        // Only a root object is kept across loads.
        if (Transform.Parent is not null) Transform.SetParent(null);
        base.Awake();
        if (!IsRegistered) return;
        anim = GetComponentInChildren<Animator>(includeInactive: true);
    }

    /// <summary>Requests a change to <paramref name="sceneRef"/>; ignored while another change runs.</summary>
    public void StartChangeScene(SceneReference? sceneRef)
    {
        if (IsChanging)
        {
            Log.Info($"ChangeSceneSystem: 正在切换场景，忽略请求 {sceneRef}");
            return;
        }
        LoadCor = StartRoutine(LoadScene(sceneRef));
        // A refused request ends inside the call above.
        if (!LoadCor.IsRunning) LoadCor = null;
    }

    IEnumerator LoadScene(SceneReference? sceneRef)
    {
        if (sceneRef is null || string.IsNullOrEmpty(sceneRef.SceneName))
        {
            Log.Error("ChangeSceneSystem: SceneReference 为空，无法加载场景");
            LoadCor = null;
            yield break;
        }
        string sceneName = sceneRef.SceneName;
        // The engine's load of an unknown name fails at once; refused here, the eyes never close on it.
        if (!World.Scenes.Exists(sceneName))
        {
            Log.Error($"ChangeSceneSystem: 场景 \"{sceneName}\" 不在构建中，无法加载场景");
            LoadCor = null;
            yield break;
        }
        targetScene = sceneName;
        if (anim.Alive())
        {
            phase = ChangeScenePhase.Closing;
            anim!.Play(CloseState);
            yield return Wait.Realtime(CloseWait);
        }

        phase = ChangeScenePhase.Loading;
        _asyncLoad = World.Scenes.LoadSceneAsync(sceneName);
        _asyncLoad.AllowSceneActivation = false;
        while (_asyncLoad.Progress < 0.9f)
        {
            Log.Info($"加载进度: {_asyncLoad.Progress * 100f:F0}%");
            yield return null;
        }

        phase = ChangeScenePhase.Activating;
        Log.Info("场景加载完成，准备切换...");
        _asyncLoad.AllowSceneActivation = true;
        while (!_asyncLoad.IsDone) yield return null;

        _asyncLoad = null;
        targetScene = "";
        if (anim.Alive())
        {
            anim!.Play(OpenState);
            phase = ChangeScenePhase.Opening;
        }
        else phase = ChangeScenePhase.Idle;
        LoadCor = null;
    }

    protected override void Update()
    {
        // Requests are taken again while the eyes open; the phase shows the opening until it is over.
        if (phase != ChangeScenePhase.Opening || IsChanging) return;
        bool opening = anim.Alive() && anim!.GetCurrentStateInfo() is { } s && s.IsName(OpenState) && s.NormalizedTime < 1f;
        if (!opening) phase = ChangeScenePhase.Idle;
    }

    /// <summary>The system's root with its overlay: two black eyelids over every canvas, driven by an animator in real time.</summary>
    public static ChangeSceneSystem Build()
    {
        var root = new GameObject(ObjectName);
        var system = root.AddComponent<ChangeSceneSystem>();

        Canvas canvas = UiFactory.Canvas("Transition", OverlaySortOrder);
        canvas.GameObject.Layer = GameLayers.UI;
        canvas.Transform.SetParent(root.Transform, false);
        // The closed eyes hide the screen but take no clicks.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var animator = canvas.GameObject.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = TransitionController();
        var lids = canvas.GameObject.AddComponent<EyelidDriver>();
        lids.anim = animator;
        lids.top = Lid(canvas.Transform, "TopLid");
        lids.bottom = Lid(canvas.Transform, "BottomLid");
        lids.Apply(0f);
        return system;
    }

    static RectTransform Lid(Transform parent, string name)
    {
        RectTransform rt = UiFactory.Rect(parent, name, Vector2.Zero);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = Color.Black;
        img.RaycastTarget = false;
        // A soft inner edge, so the lids read as lids and not as bars.
        bool top = name == "TopLid";
        RectTransform edge = UiFactory.Rect(rt.Transform, "Edge", new Vector2(0f, 90f));
        edge.AnchorMin = new Vector2(0f, top ? 0f : 1f);
        edge.AnchorMax = new Vector2(1f, top ? 0f : 1f);
        edge.Pivot = new Vector2(0.5f, top ? 1f : 0f);
        edge.AnchoredPosition = Vector2.Zero;
        var shade = edge.GameObject.AddComponent<RawImage>();
        shade.Texture = EdgeTexture(fadeDown: top);
        // Half a texel in from each end: filtering past the last row would wrap to the opaque one.
        shade.UvRect = new Rect(0f, 0.5f / EdgeRows, 1f, 1f - 1f / EdgeRows);
        shade.RaycastTarget = false;
        return rt;
    }

    const int EdgeRows = 32;

    static Texture2D EdgeTexture(bool fadeDown)
    {
        const int h = EdgeRows;
        var pixels = new Color32[h];
        for (int y = 0; y < h; y++)
        {
            // Rows run top to bottom; the edge is opaque where it meets its lid.
            float k = (y + 0.5f) / h;
            float a = fadeDown ? 1f - k : k;
            pixels[y] = new Color32(0, 0, 0, (byte)(a * a * 255f));
        }
        var t = Texture2D.FromPixels(1, h, pixels);
        t.Name = "EyelidEdge";
        return t;
    }

    static AnimatorController TransitionController() => AnimatorController.Create("Transition")
        .State(OpenIdleState, 1f, s => s.Loop())
        .State(CloseState, CloseLength)
        .State(OpenState, OpenLength)
        .DefaultState(OpenIdleState)
        .Build();
}
