using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.UI;

/// <summary>
/// The layout pass of one canvas: sizes bottom-up then top-down, x before y (text heights need their widths), then
/// positions, screen matrices, group alpha, clipping and the draw list. Allocation-free after warm-up.
/// </summary>
internal sealed class UiLayout
{
    readonly List<List<RectTransform>> childLists = new();
    readonly List<Graphic> graphics = new();

    /// <summary>Size along an axis from the anchors and size delta (the parent's size from the current pass).</summary>
    internal static float CurrentSize(RectTransform rt, int axis)
    {
        float span = rt.AnchorMax[axis] - rt.AnchorMin[axis];
        if (span == 0f) return rt.SizeDelta[axis];
        RectTransform? parent = rt.ParentRectRaw;
        float parentSize = parent is null ? 0f : parent.rect.Size[axis];
        return parentSize * span + rt.SizeDelta[axis];
    }

    public void Layout(Canvas canvas, Vector2 screen)
    {
        canvas.layoutCount++;
        canvas.layoutStamp++;
        RectTransform root = canvas.RectTransform;
        CanvasScaler? scaler = canvas.GameObject.GetComponent<CanvasScaler>();
        bool world = canvas.RenderMode == RenderMode.WorldSpace;
        float scale = !world && scaler is not null && scaler.Enabled ? scaler.ComputeScale(screen) : 1f;
        if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
        canvas.scale = scale;

        Vector2 size = world ? root.SizeDelta : screen / scale;
        if (!world)
        {
            // The root covers the screen; its pivot sits at the screen centre.
            root.SetDriven(0, 0.5f, 0f, size.X);
            root.SetDriven(1, 0.5f, 0f, size.Y);
            root.SetPivotRaw(new Vector2(0.5f, 0.5f));
        }

        for (int axis = 0; axis < 2; axis++)
        {
            CalcSizes(root, axis, 0);
            SetSizes(root, axis, size[axis], 0, isRoot: true);
        }

        Place(root, null);
        if (world)
        {
            root.localMatrix = Matrix3x2.Identity;
        }
        else
        {
            root.localMatrix = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(screen * 0.5f);
        }

        ClearLists(canvas);
        Finish(canvas, root, Matrix3x2.Identity, 1f, true, true, false, default, rebuild: true, -1);
    }

    /// <summary>
    /// Lays out again what a change to <paramref name="element"/> can move: the element's own subtree when its sizes
    /// stay the same, else the nearest enclosing layout group whose sizes stay the same (a group arranges its children
    /// from their sizes), or the whole canvas when the change reaches its root.
    /// </summary>
    public void Relayout(RectTransform element, Vector2 screen)
    {
        Canvas canvas = element.canvas!;
        RectTransform root = canvas.RectTransform;
        if (element.IsDestroyed || !element.IsActiveAndEnabled) return;
        canvas.layoutStamp++;

        // Widths first: heights of wrapped text follow from them.
        RectTransform top = element;
        Vector3 old = SizesOf(top, 0);
        CalcSizes(top, 0, 0);
        top = Climb(top, root, 0, old);
        if (ReferenceEquals(top, root) || top.ParentRectRaw is not { } widthHolder)
        {
            Layout(canvas, screen);
            return;
        }
        SetSizes(top, 0, widthHolder.rect.Width, 0);
        RectTransform widthTop = top;
        old = SizesOf(top, 1);
        CalcSizes(top, 1, 0);
        top = Climb(top, root, 1, old);
        if (ReferenceEquals(top, root) || top.ParentRectRaw is not { } holder)
        {
            Layout(canvas, screen);
            return;
        }

        if (ReferenceEquals(top, widthTop)) SetSizes(top, 1, holder.rect.Height, 0);
        else
            for (int axis = 0; axis < 2; axis++)
            {
                CalcSizes(top, axis, 0);
                SetSizes(top, axis, holder.rect.Size[axis], 0);
            }
        Place(top, holder);
        FinishUnder(canvas, top, holder);
    }

    /// <summary>
    /// Places again an element whose turn or scale changed, and its subtree on the screen; nothing is sized, since
    /// neither changes a size. A canvas's root is laid out whole.
    /// </summary>
    public void Replace(RectTransform element, Vector2 screen)
    {
        Canvas canvas = element.canvas!;
        if (element.IsDestroyed || !element.IsActiveAndEnabled) return;
        if (ReferenceEquals(element, canvas.RectTransform) || element.ParentRectRaw is not { } holder)
        {
            Relayout(element, screen);
            return;
        }
        canvas.layoutStamp++;
        Place(element, holder);
        FinishUnder(canvas, element, holder);
    }

    /// <summary>
    /// Lays out what showing or hiding an element moves: the layout group holding it arranges its children again;
    /// without one, the element lays out its own subtree (a hidden one needs nothing).
    /// </summary>
    public void Reveal(RectTransform element, Vector2 screen)
    {
        RectTransform target = element.ParentRectRaw is { } holder && GroupOf(holder) is not null ? holder : element;
        if (target.canvas is null) return;
        Relayout(target, screen);
    }

    /// <summary>Gathers the canvas's enabled graphics in hierarchy order, as a full layout does.</summary>
    public void GatherDrawList(Canvas canvas)
    {
        canvas.layoutStamp++;
        ClearLists(canvas);
        Gather(canvas, canvas.RectTransform, -1);
    }

    void Gather(Canvas canvas, RectTransform rt, int parentIndex)
    {
        int self = Enlist(canvas, rt, parentIndex);
        Transform tr = rt.Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            GameObject g = tr.GetChild(i).GameObject;
            if (!g.ActiveInHierarchy || g.IsDestroyed) continue;
            if (g.GetComponent<RectTransform>() is { Enabled: true } c) Gather(canvas, c, self);
        }
    }

    // Finishes a subtree from what its holder (already laid out) passes down: screen matrix, alpha, clip.
    void FinishUnder(Canvas canvas, RectTransform top, RectTransform holder)
    {
        bool hasClip = holder.hasClip;
        Rect clip = holder.clip;
        if (holder.GameObject.GetComponent<RectMask2D>() is { Enabled: true })
        {
            Rect own = holder.ScreenRectRaw();
            clip = hasClip ? clip.Intersect(own) : own;
            hasClip = true;
        }
        Finish(canvas, top, holder.toScreen, holder.alpha, holder.interactable, holder.blocksRaycasts, hasClip, clip, rebuild: false, -1);
    }

    static Vector3 SizesOf(RectTransform rt, int axis) => new(rt.minSize[axis], rt.prefSize[axis], rt.flexSize[axis]);

    // From an element whose sizes along the axis were just computed (and were `old` before), up through the layout
    // groups holding it while its sizes changed: the group that must arrange its children again, or the element.
    RectTransform Climb(RectTransform rt, RectTransform root, int axis, Vector3 old)
    {
        while (!ReferenceEquals(rt, root) && SizesOf(rt, axis) != old && rt.ParentRectRaw is { } parent && GroupOf(parent) is not null)
        {
            rt = parent;
            old = SizesOf(rt, axis);
            CalcOwnSizes(rt, axis, 0);
        }
        return rt;
    }

    /// <summary>Recomputes the screen matrices of a canvas placed anew (world-space canvases, every drawn frame).</summary>
    public void Reproject(Canvas canvas, Matrix3x2 rootToScreen)
    {
        canvas.reprojectCount++;
        canvas.placedMatrix = rootToScreen;
        canvas.placedStamp = canvas.layoutStamp;
        canvas.RectTransform.localMatrix = rootToScreen;
        // Only screen matrices and clips follow the placement; alpha and the rest stand from the last layout.
        List<RectTransform> list = canvas.placeList;
        List<int> parents = canvas.placeParents;
        for (int i = 0; i < list.Count; i++)
        {
            RectTransform rt = list[i];
            int p = parents[i];
            if (p < 0)
            {
                rt.toScreen = rt.localMatrix * Matrix3x2.Identity;
                rt.hasClip = false;
                rt.clip = default;
            }
            else
            {
                RectTransform parent = list[p];
                rt.toScreen = rt.localMatrix * parent.toScreen;
                rt.hasClip = parent.hasClip;
                rt.clip = parent.clip;
                if (parent.masks)
                {
                    Rect own = parent.ScreenRectRaw();
                    rt.clip = rt.hasClip ? rt.clip.Intersect(own) : own;
                    rt.hasClip = true;
                }
            }
            rt.invertible = Matrix3x2.Invert(rt.toScreen, out rt.fromScreen);
        }
    }

    static void ClearLists(Canvas canvas)
    {
        canvas.drawList.Clear();
        canvas.placeList.Clear();
        canvas.placeParents.Clear();
    }

    /// <summary>Adds a shown element to its canvas's placing list and its enabled graphics to the draw list; its index there.</summary>
    int Enlist(Canvas canvas, RectTransform rt, int parentIndex)
    {
        canvas.placeList.Add(rt);
        canvas.placeParents.Add(parentIndex);
        graphics.Clear();
        rt.GameObject.GetComponents(graphics);
        for (int i = 0; i < graphics.Count; i++)
            if (graphics[i].Enabled) canvas.drawList.Add(graphics[i]);
        return canvas.placeList.Count - 1;
    }

    List<RectTransform> Children(RectTransform rt, int depth, bool forLayout)
    {
        while (childLists.Count <= depth) childLists.Add(new List<RectTransform>());
        List<RectTransform> list = childLists[depth];
        list.Clear();
        Transform t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject g = t.GetChild(i).GameObject;
            if (!g.ActiveInHierarchy || g.IsDestroyed) continue;
            // A plain object put under a UI element becomes one (so containers made with new GameObject work).
            RectTransform? c = g.GetComponent<RectTransform>() ?? g.AddComponent<RectTransform>();
            if (!c.Enabled) continue;
            if (forLayout && g.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            list.Add(c);
        }
        return list;
    }

    static LayoutGroup? GroupOf(RectTransform rt) => rt.GameObject.GetComponent<LayoutGroup>() is { Enabled: true } g ? g : null;

    void CalcSizes(RectTransform rt, int axis, int depth)
    {
        // Children first: a group's sizes come from theirs.
        List<RectTransform> all = Children(rt, depth, forLayout: false);
        for (int i = 0; i < all.Count; i++) CalcSizes(all[i], axis, depth + 1);
        CalcOwnSizes(rt, axis, depth);
    }

    // An element's sizes from its children's (as they stand) or its graphics.
    void CalcOwnSizes(RectTransform rt, int axis, int depth)
    {
        float min = 0, pref = 0, flex = 0;
        LayoutGroup? group = GroupOf(rt);
        if (group is not null)
        {
            List<RectTransform> kids = Children(rt, depth, forLayout: true);
            group.CalcAlongAxis(rt, kids, axis);
            min = group.TotalMin(axis);
            pref = group.TotalPreferred(axis);
            flex = MathF.Max(0, group.TotalFlexible(axis));
        }
        else
        {
            graphics.Clear();
            rt.GameObject.GetComponents(graphics);
            for (int i = 0; i < graphics.Count; i++)
            {
                Graphic g = graphics[i];
                if (!g.Enabled) continue;
                g.GetLayoutSizes(axis, rt.rect.Width, out float gm, out float gp, out float gf);
                min = MathF.Max(min, gm);
                pref = MathF.Max(pref, gp);
                flex = MathF.Max(flex, gf);
            }
        }
        if (rt.GameObject.GetComponent<LayoutElement>() is { Enabled: true } le)
        {
            if (le.Min(axis) >= 0) min = le.Min(axis);
            if (le.Preferred(axis) >= 0) pref = le.Preferred(axis);
            if (le.Flexible(axis) >= 0) flex = le.Flexible(axis);
        }
        pref = MathF.Max(pref, min);
        rt.minSize[axis] = min;
        rt.prefSize[axis] = pref;
        rt.flexSize[axis] = flex;
    }

    void SetSizes(RectTransform rt, int axis, float parentSize, int depth, bool isRoot = false)
    {
        float size;
        if (isRoot && rt.GameObject.GetComponent<Canvas>() is { RenderMode: RenderMode.ScreenSpaceOverlay }) size = parentSize;
        else
        {
            float span = rt.AnchorMax[axis] - rt.AnchorMin[axis];
            if (isRoot) span = 0;
            if (rt.GameObject.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter && fitter.Fit(axis) != FitMode.Unconstrained)
            {
                float want = fitter.Fit(axis) == FitMode.PreferredSize ? rt.prefSize[axis] : rt.minSize[axis];
                rt.SetSizeDeltaDriven(axis, want - parentSize * span);
            }
            size = parentSize * span + rt.SizeDelta[axis];
        }
        Rect r = rt.rect;
        if (axis == 0) r.Width = size; else r.Height = size;
        rt.rect = r;
        if (axis == 0) rt.sizedCount++;

        LayoutGroup? group = GroupOf(rt);
        if (group is not null) group.SetChildrenAlongAxis(rt, Children(rt, depth, forLayout: true), axis, size);

        List<RectTransform> all = Children(rt, depth, forLayout: false);
        for (int i = 0; i < all.Count; i++) SetSizes(all[i], axis, size, depth + 1);
    }

    void Place(RectTransform rt, RectTransform? parent)
    {
        Rect r = rt.rect;
        Vector2 pivot = rt.Pivot;
        rt.rect = new Rect(-pivot.X * r.Width, -pivot.Y * r.Height, r.Width, r.Height);

        Vector2 pos = Vector2.Zero;
        if (parent is not null)
        {
            Rect pr = parent.rect;
            Vector2 aMin = pr.Min + pr.Size * rt.AnchorMin;
            Vector2 aMax = pr.Min + pr.Size * rt.AnchorMax;
            pos = aMin + (aMax - aMin) * pivot + rt.AnchoredPosition;
        }
        Transform t = rt.Transform;
        Quaternion q = t.LocalRotation;
        Vector3 s = t.LocalScale;
        Vector3 ex = Vector3.Transform(Vector3.UnitX, q), ey = Vector3.Transform(Vector3.UnitY, q);
        rt.localMatrix = new Matrix3x2(ex.X * s.X, ex.Y * s.X, ey.X * s.Y, ey.Y * s.Y, pos.X, pos.Y);
        // A turn about the vertical axis sends the element's x into depth; drawing shows it in perspective.
        rt.turnSlope = MathF.Abs(ex.Z) > 1e-4f ? ex.Z * s.X : 0f;

        Transform tr = rt.Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            GameObject g = tr.GetChild(i).GameObject;
            if (!g.ActiveInHierarchy || g.IsDestroyed) continue;
            if (g.GetComponent<RectTransform>() is { Enabled: true } c) Place(c, rt);
        }
    }

    /// <summary>
    /// The perspective of a turn about the vertical axis (a side panel swung outwards): points are drawn nearer the
    /// canvas centre the deeper the turn puts them, seen from a screen height in front of the canvas; the turned
    /// element's pivot line stays where it is. Children share their turned ancestor's perspective. Pointer hit tests
    /// and clipping use the flat placement.
    /// </summary>
    static void SetTurn(Canvas canvas, RectTransform rt, Matrix3x2 parentToScreen)
    {
        rt.turned = false;
        if (canvas.RenderMode == RenderMode.WorldSpace) return;
        RectTransform root = canvas.RectTransform;
        if (rt.turnSlope != 0f && !ReferenceEquals(rt, root))
        {
            float scale = new Vector2(parentToScreen.M11, parentToScreen.M12).Length();
            Rect r = root.rect;
            rt.turned = true;
            rt.toTurnLocal = Matrix3x2.Identity;
            rt.turnDepth = rt.turnSlope * scale;
            rt.turnEye = Vector2.Transform(r.Center, root.toScreen);
            rt.turnFocal = MathF.Max(r.Height * new Vector2(root.toScreen.M21, root.toScreen.M22).Length(), 1f);
            return;
        }
        if (rt.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { turned: true } parent) return;
        rt.turned = true;
        rt.toTurnLocal = rt.localMatrix * parent.toTurnLocal;
        rt.turnDepth = parent.turnDepth;
        rt.turnEye = parent.turnEye;
        rt.turnFocal = parent.turnFocal;
    }

    void Finish(Canvas canvas, RectTransform rt, Matrix3x2 parentToScreen, float alpha, bool interactable, bool blocks,
        bool hasClip, Rect clip, bool rebuild, int parentIndex)
    {
        GameObject go = rt.GameObject;
        rt.canvas = canvas;
        rt.toScreen = rt.localMatrix * parentToScreen;
        rt.invertible = Matrix3x2.Invert(rt.toScreen, out rt.fromScreen);
        SetTurn(canvas, rt, parentToScreen);

        if (go.GetComponent<CanvasGroup>() is { Enabled: true } cg)
        {
            if (cg.IgnoreParentGroups) { alpha = cg.Alpha; interactable = cg.Interactable; blocks = cg.BlocksRaycasts; }
            else { alpha *= cg.Alpha; interactable &= cg.Interactable; blocks &= cg.BlocksRaycasts; }
        }
        rt.alpha = alpha;
        rt.interactable = interactable;
        rt.blocksRaycasts = blocks;
        rt.hasClip = hasClip;
        rt.clip = clip;

        int self = rebuild ? Enlist(canvas, rt, parentIndex) : -1;

        rt.masks = go.GetComponent<RectMask2D>() is { Enabled: true };
        if (rt.masks)
        {
            Rect own = rt.ScreenRectRaw();
            clip = hasClip ? clip.Intersect(own) : own;
            hasClip = true;
        }

        Transform tr = rt.Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            GameObject g = tr.GetChild(i).GameObject;
            if (!g.ActiveInHierarchy || g.IsDestroyed) continue;
            if (g.GetComponent<RectTransform>() is { Enabled: true } c)
                Finish(canvas, c, rt.toScreen, alpha, interactable, blocks, hasClip, clip, rebuild, self);
        }
    }
}
