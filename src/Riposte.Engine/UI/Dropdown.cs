/*
 * Keeps a chosen index into a list of strings and builds the pop-up that changes it. A click runs
 * Show, which puts a full-screen catcher and then the list under the outermost canvas; each item
 * calls Choose, which closes the pop-up and assigns Value. Changes of index go through Set, which
 * clamps, updates the caption and may raise the event, except that ClearOptions resets it
 * silently. The pop-up is not a child of the dropdown, so Hide also runs on disable and destroy.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Engine.UI;

/// <summary>Shows the chosen option; a click opens the option list on top of its canvas, and picking one sets <see cref="Value"/>.</summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    int value;
    [NonSerialized] GameObject? blocker, list;

    /// <summary>
    /// Changing this list directly does not update the caption; call RefreshShownValue afterwards.
    /// </summary>
    public List<string> Options { get; } = new();

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    public float ItemHeight { get; set; } = 28f;

    /// <summary>Options visible at once; more scroll.</summary>
    public int MaxVisibleItems { get; set; } = 8;

    public Color ListColor { get; set; } = new(0.12f, 0.12f, 0.14f, 0.98f);
    public Color ItemColor { get; set; } = new(0.2f, 0.2f, 0.23f, 1f);
    public Color ChosenItemColor { get; set; } = new(0.25f, 0.45f, 0.8f, 1f);

    public bool IsExpanded => list is { IsDestroyed: false };

    /// <summary>Index of the chosen option (clamped to the options).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    void Set(int v, bool notify)
    {
        // With three options, 7 is stored as 2. The empty case is handled apart because Math.Clamp
        // throws when its maximum, here -1, is below its minimum.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        // The same index raises no event, but its text may have changed, so the caption is still
        // refreshed.
        if (v == value) { RefreshShownValue(); return; }
        value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void RefreshShownValue()
    {
        if (CaptionText is null || !CaptionText.Alive()) return;
        CaptionText.Value = value >= 0 && value < Options.Count ? Options[value] : "";
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the option list below the dropdown.</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        Canvas? canvas = RootCanvas();
        if (canvas is null) return;
        RectTransform cr = canvas.RectTransform;

        // A full-screen catcher closes the list when the pointer goes down elsewhere.
        blocker = new GameObject("Blocker", World);
        // Added before the list, the catcher comes earlier in draw order, so rays reach the items
        // first. It also covers the dropdown: a press there closes the list, and since that press
        // began on the catcher, its release does not click the dropdown and reopen it.
        var brt = blocker.AddComponent<RectTransform>();
        brt.Transform.SetParent(cr.Transform, false);
        brt.Stretch();
        var bimg = blocker.AddComponent<Image>();
        bimg.Color = Color.Clear;
        blocker.AddComponent<DropdownBlocker>().Owner = this;

        Rect own = RectTransform.ScreenRect;
        float scale = canvas.ScaleFactor;
        // Screen y points up, so this is the lower left corner, where a list opening downwards
        // hangs.
        Vector2 topLeft = new(own.XMin, own.YMin);
        cr.ScreenPointToLocalPointInRectangle(topLeft, out Vector2 local);
        float width = own.Width / scale;
        int visible = Math.Min(Options.Count, Math.Max(1, MaxVisibleItems));
        // Canvas units, with 4 for the 2-unit padding at top and bottom. At the defaults, 12
        // options show 8 rows: 8 * 28 + 4 = 228, and the rest scroll.
        float height = visible * ItemHeight + 4;
        bool scroll = Options.Count > visible;

        Transform itemsParent;
        if (scroll)
        {
            ScrollRect sv = UiFactory.ScrollView(cr.Transform, "Dropdown List", new Vector2(width, height));
            list = sv.GameObject;
            sv.GetComponent<Image>()!.Color = ListColor;
            itemsParent = sv.Content!.Transform;
        }
        else
        {
            Image panel = UiFactory.Panel(cr.Transform, "Dropdown List", ListColor, new Vector2(width, height));
            list = panel.GameObject;
            var group = list.AddComponent<VerticalLayoutGroup>();
            group.Padding = new RectOffset(2, 2, 2, 2);
            group.ChildControlWidth = true;
            group.ChildControlHeight = false;
            group.ChildForceExpandHeight = false;
            itemsParent = list.Transform;
        }
        var lrt = list.GetComponent<RectTransform>()!;
        lrt.AnchorMin = lrt.AnchorMax = new Vector2(0.5f, 0.5f);
        // The height is scaled back to pixels to compare with the screen: 228 units at scale 2
        // need 456 pixels below the dropdown.
        if (own.YMin - height * scale >= 0)
        {
            lrt.Pivot = new Vector2(0f, 1f);
            lrt.AnchoredPosition = local;
        }
        else
        {
            // No room below: open upwards from the top edge.
            cr.ScreenPointToLocalPointInRectangle(new Vector2(own.XMin, own.YMax), out Vector2 above);
            lrt.Pivot = new Vector2(0f, 0f);
            lrt.AnchoredPosition = above;
        }

        for (int i = 0; i < Options.Count; i++)
        {
            // The lambda needs its own copy; capturing i would make every item choose
            // Options.Count.
            int index = i;
            Button item = UiFactory.Button(itemsParent, "Item " + i, Options[i], new Vector2(width - 4, ItemHeight), () => Choose(index));
            item.GetComponent<Image>()!.Color = i == value ? ChosenItemColor : ItemColor;
            if (item.GetComponentInChildren<Text>() is { } t) t.Alignment = TextAnchor.MiddleLeft;
        }
    }

    void Choose(int index)
    {
        // Closing comes first, so OnValueChanged listeners find the list already closed.
        Hide();
        Value = index;
    }

    /// <summary>Closes the option list.</summary>
    public void Hide()
    {
        // Deactivating takes effect on drawing and rays without depending on when Destroy
        // completes.
        if (blocker.Alive()) { blocker!.SetActive(false); World.Destroy(blocker); }
        if (list.Alive()) { list!.SetActive(false); World.Destroy(list); }
        blocker = list = null;
    }

    Canvas? RootCanvas()
    {
        // The last canvas found on the way up wins, so a dropdown in a nested canvas opens its
        // list in the outermost one.
        Canvas? found = null;
        for (Transform? t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy() => Hide();
}
