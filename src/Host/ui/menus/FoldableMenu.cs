using System.Collections;
using System.Globalization;
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.UI;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>
/// A two-level menu on a scrolling list: one entry per parent (copied from <see cref="parentRect"/>), each
/// folding its children (copied from <see cref="childRect"/>) open below it. Lua fills the entries and
/// answers the clicks. Folding animates one child height a frame, so a parent with n children takes n frames.
/// </summary>
public sealed class FoldableMenu : Behaviour
{
    /// <summary>The scroll content that holds the parent entries.</summary>
    public RectTransform? content;

    /// <summary>Child counts per parent, comma separated: "3,0,5" makes three parents.</summary>
    public string parentAndChildCountStr = string.Empty;

    /// <summary>Opening one parent closes the others.</summary>
    public bool isSingleOpen;

    /// <summary>Template of a parent entry: carries a <see cref="ParentMenu"/>, a button and a child "ChildMenu".</summary>
    public RectTransform? parentRect;

    /// <summary>Template of a child entry (carries a button).</summary>
    public RectTransform? childRect;

    /// <summary>The parent opened by <see cref="Init"/>.</summary>
    public int defaultOpenIndex;

    [Transient]
    public RectTransform[] parentArr = [];

    [Transient]
    public int[] cntArr = [];

    [Transient]
    public Vector3 parentOffset;

    [Transient]
    public Vector3 childOffset;

    [Transient]
    public LuaFunctionRef? freshParentItemView;

    [Transient]
    public LuaFunctionRef? freshChildItemView;

    [Transient]
    public LuaFunctionRef? clickParentItemEvent;

    [Transient]
    public LuaFunctionRef? clickChildItemEvent;

    /// <summary>
    /// Builds the entries from <see cref="parentAndChildCountStr"/>, has Lua fill each parent
    /// (<c>FreshParentItemView(entry, parentNumber)</c>, numbers from 1) and opens <see cref="defaultOpenIndex"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The content or a template is missing, or the parent template has no <see cref="ParentMenu"/> or button.</exception>
    /// <exception cref="FormatException">A child count is not a whole number of at least zero.</exception>
    public void Init(LuaFunctionRef? FreshParentItemView, LuaFunctionRef? FreshChildItemView, LuaFunctionRef? ClickParentItemEvent, LuaFunctionRef? ClickChildItemEvent)
    {
        var list = content ?? throw new InvalidOperationException("FoldableMenu needs its content set before Init.");
        var parentTemplate = parentRect ?? throw new InvalidOperationException("FoldableMenu needs its parent template set before Init.");
        var childTemplate = childRect ?? throw new InvalidOperationException("FoldableMenu needs its child template set before Init.");
        var counts = ParseCounts(parentAndChildCountStr);

        parentOffset = new Vector3(0f, parentTemplate.Rect.Height, 0f);
        childOffset = new Vector3(0f, childTemplate.Rect.Height, 0f);
        freshParentItemView = FreshParentItemView;
        freshChildItemView = FreshChildItemView;
        clickParentItemEvent = ClickParentItemEvent;
        clickChildItemEvent = ClickChildItemEvent;

        list.SizeDelta = new Vector2(list.SizeDelta.X, counts.Length * parentOffset.Y);
        cntArr = counts;
        parentArr = new RectTransform[counts.Length];
        for (var p = 0; p < counts.Length; p++)
        {
            var entry = Instantiate(parentTemplate, list);
            entry.SceneObject.SetActive(true);
            entry.LocalPosition = parentTemplate.LocalPosition - (p * parentOffset);
            parentArr[p] = entry;

            var menu = entry.GetComponent<ParentMenu>() ?? throw new InvalidOperationException("The parent template has no ParentMenu.");
            menu.Init(p, childTemplate, counts[p]);
            menu.InitCallback(FreshChildItemView, ClickChildItemEvent);
            var parentIndex = p;
            entry.SceneObject.RequireComponent<Button>().OnClick.AddListener(() => OnButtonClick(parentIndex));

            entry.SceneObject.Name = "ParentNode" + (p + 1);
            freshParentItemView?.Call(entry.SceneObject, p + 1);
        }

        parentTemplate.SceneObject.SetActive(false);
        if (defaultOpenIndex < 0 || defaultOpenIndex >= parentArr.Length)
        {
            // Nothing to open: no parents, or an index past them.
            EngineLog.LogWarning($"FoldableMenu: no parent {defaultOpenIndex} to open of {parentArr.Length}.");
            return;
        }

        Menu(defaultOpenIndex).OnButtonClick();
        OnButtonClick(defaultOpenIndex);
    }

    /// <summary>Sets the parent <see cref="Init"/> opens.</summary>
    public void SetDefaultOpenIndex(int openIndex) => defaultOpenIndex = openIndex;

    /// <summary>A logging probe for scripts.</summary>
    public void test(string s) => EngineLog.Log("lalalala" + s);

    /// <summary>
    /// The list's answer to a click on parent i (from 0), after the parent's own: closes the others when only
    /// one may be open, then folds parent i's room open or shut unless it is still animating.
    /// </summary>
    public void OnButtonClick(int i)
    {
        EngineLog.Log("当前点击的父节点是：" + i);
        if (i < 0 || i >= parentArr.Length)
        {
            return;
        }

        if (isSingleOpen)
        {
            for (var k = 0; k < parentArr.Length; k++)
            {
                var other = Menu(k);
                // One still folding is left to finish: closing it again would shrink the list twice.
                if (k == i || other.IsFolding)
                {
                    continue;
                }

                other.isCanClick = true;
                if (other.isOpening)
                {
                    StartRoutine(Fold(k, open: false));
                    other.OnButtonClick();
                }
            }
        }

        var menu = Menu(i);
        if (!menu.isCanClick)
        {
            return;
        }

        // Set again when the parent's own show or hide routine ends.
        menu.isCanClick = false;
        StartRoutine(Fold(i, open: !menu.isOpening));
        clickParentItemEvent?.Call(i);
    }

    private ParentMenu Menu(int index) => parentArr[index].GetComponent<ParentMenu>()!;

    /// <summary>Grows (or shrinks) the list by one child height a frame and moves the parents after i along.</summary>
    private IEnumerator Fold(int i, bool open)
    {
        var step = open ? childOffset : -childOffset;
        for (var n = 0; n < cntArr[i]; n++)
        {
            if (content is { IsAlive: true } list)
            {
                list.SizeDelta += new Vector2(0f, step.Y);
            }

            for (var k = i + 1; k < parentArr.Length; k++)
            {
                if (parentArr[k].IsAlive)
                {
                    parentArr[k].LocalPosition -= step;
                }
            }

            yield return null;
        }
    }

    private static int[] ParseCounts(string text)
    {
        var pieces = (text ?? string.Empty).Split(',');
        var counts = new int[pieces.Length];
        for (var p = 0; p < pieces.Length; p++)
        {
            if (!int.TryParse(pieces[p].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out counts[p]) || counts[p] < 0)
            {
                throw new FormatException($"FoldableMenu: child count {p + 1} of \"{text}\" is not a whole number of at least zero.");
            }
        }

        return counts;
    }
}
