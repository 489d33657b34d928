using System.Numerics;
using Sparrowcap.Platform.Engine.Core;

namespace Sparrowcap.Platform.UI.Widgets;

/// <summary>
/// A scroll list of many items of one height that has row objects only for the items in view and a few beyond each
/// edge: as the list scrolls, a row that leaves the view is bound to an item that enters it. So a list of thousands
/// of items costs, to show, scroll and leave, what a screenful costs. It lies on the viewport beside its
/// <see cref="ScrollRect"/>; the content holds the rows, placed by the list (no layout group), and is as tall as
/// every row together. New rows are made a few per frame, the rows in view first.
/// </summary>
public sealed class RecyclingList : UiComponent, IRevealsByName
{
    private readonly Dictionary<int, SceneObject> bound = [];
    private readonly List<SceneObject> free = [];
    private readonly List<int> leaving = [];
    private int madeThisFrame;

    public ScrollRect? Scroll { get; set; }

    /// <summary>The height of every row, in canvas units.</summary>
    public float RowHeight { get; set; } = 100;

    /// <summary>The gap between two rows.</summary>
    public float Spacing { get; set; }

    /// <summary>The room left free around the rows on each side of the content.</summary>
    public float Padding { get; set; }

    /// <summary>Rows kept bound beyond each edge of the view, so that a drag uncovers rows already made.</summary>
    public int MarginRows { get; set; } = 3;

    /// <summary>The most rows made in one frame: making rows is what costs, so a first screenful comes over a few frames.</summary>
    public int RowsMadePerFrame { get; set; } = 8;

    /// <summary>Makes a new row under the content it is given (the list places it and binds it).</summary>
    public Func<RectTransform, SceneObject>? MakeRow { get; set; }

    /// <summary>Shows the item at the position on the row (a row made or reused).</summary>
    public Action<SceneObject, int>? BindRow { get; set; }

    /// <summary>Tells that the row no longer shows the item at the position (it is reused or hidden).</summary>
    public Action<SceneObject, int>? ReleaseRow { get; set; }

    /// <summary>The position of the item whose row bears a name (see <see cref="Reveal"/>); -1 for none.</summary>
    public Func<string, int>? IndexOfName { get; set; }

    /// <summary>How many items the list shows.</summary>
    public int Count { get; private set; }

    /// <summary>The row showing the item at the position, or null while it has none.</summary>
    public SceneObject? RowOf(int index) => bound.GetValueOrDefault(index);

    /// <summary>Every row object the list has made (bound or spare).</summary>
    public int RowsMade => bound.Count + free.Count;

    /// <summary>
    /// Shows <paramref name="count"/> items, scrolled to <paramref name="offset"/> when one is given (kept within
    /// range): every bound row is bound again, as the items may have changed.
    /// </summary>
    public void Show(int count, float? offset = null)
    {
        Count = System.Math.Max(0, count);
        ReleaseAll();
        if (Scroll?.Content is { } content)
        {
            content.SizeDelta = new Vector2(content.SizeDelta.X, ContentHeight());
            Scroll.Offset = offset ?? Scroll.Offset;
        }
        Fill();
    }

    /// <summary>Lets go of every row's item (the rows stay, unbound): the items are no longer shown.</summary>
    public void ReleaseAll()
    {
        foreach (var (index, row) in bound)
        {
            ReleaseRow?.Invoke(row, index);
            free.Add(row);
        }
        bound.Clear();
    }

    /// <summary>Scrolls the least that brings the whole row of the item at the position into view.</summary>
    public void ScrollTo(int index)
    {
        if (Scroll is null || index < 0 || index >= Count)
        {
            return;
        }
        float top = RowTop(index);
        float view = RectTransform.Size.Y;
        if (top < Scroll.Offset)
        {
            Scroll.Offset = top;
        }
        else if (top + RowHeight > Scroll.Offset + view)
        {
            Scroll.Offset = top + RowHeight - view;
        }
        Fill();
    }

    public bool Reveal(string name)
    {
        int index = IndexOfName?.Invoke(name) ?? -1;
        if (index < 0 || index >= Count)
        {
            return false;
        }
        ScrollTo(index);
        return true;
    }

    protected internal override void Update()
    {
        madeThisFrame = 0;
        Fill();
    }

    private float Stride => RowHeight + Spacing;

    private float RowTop(int index) => Padding + (index * Stride);

    private float ContentHeight() => Count == 0 ? 0 : (2 * Padding) + (Count * RowHeight) + ((Count - 1) * Spacing);

    // Binds a row to every item in view and within the margin, releasing the rows of items that left it.
    private void Fill()
    {
        if (Scroll?.Content is not { } content)
        {
            return;
        }
        int first = 0;
        int last = -1;
        if (Count > 0)
        {
            float offset = Scroll.Offset;
            first = System.Math.Clamp((int)MathF.Floor((offset - Padding) / Stride), 0, Count - 1);
            last = System.Math.Clamp((int)MathF.Floor((offset + RectTransform.Size.Y - Padding) / Stride), first, Count - 1);
        }
        int from = first - MarginRows;
        int to = last + MarginRows;
        leaving.Clear();
        foreach (int index in bound.Keys)
        {
            if (index < from || index > to)
            {
                leaving.Add(index);
            }
        }
        foreach (int index in leaving)
        {
            var row = bound[index];
            bound.Remove(index);
            ReleaseRow?.Invoke(row, index);
            free.Add(row);
        }
        for (int i = first; i <= last; i++)
        {
            Bind(content, i);
        }
        for (int k = 1; k <= MarginRows; k++)
        {
            Bind(content, last + k);
            Bind(content, first - k);
        }
        foreach (var row in free)
        {
            if (row.ActiveSelf)
            {
                row.SetActive(false);
            }
        }
    }

    private void Bind(RectTransform content, int index)
    {
        if (index < 0 || index >= Count || bound.ContainsKey(index) || BindRow is null)
        {
            return;
        }
        SceneObject row;
        if (free.Count > 0)
        {
            row = free[^1];
            free.RemoveAt(free.Count - 1);
            row.SetActive(true);
        }
        else if (MakeRow is not null && madeThisFrame < RowsMadePerFrame)
        {
            row = MakeRow(content);
            madeThisFrame++;
        }
        else
        {
            return;
        }
        Place(row, index);
        bound[index] = row;
        BindRow(row, index);
    }

    // Across the content less the padding, at the item's place from the top.
    private void Place(SceneObject row, int index)
    {
        var rect = row.GetComponent<RectTransform>() ?? row.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(-2 * Padding, RowHeight);
        rect.AnchoredPosition = new Vector2(0, -RowTop(index));
    }
}
