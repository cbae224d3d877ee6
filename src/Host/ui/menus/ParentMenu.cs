using System.Collections;
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.UI;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>
/// One parent entry of a <see cref="FoldableMenu"/>: holds its child entries under "ChildMenu" and shows
/// them stacked below it (one child a frame) or stacks them back and hides them.
/// </summary>
public sealed class ParentMenu : Behaviour
{
    [Transient]
    public SceneObject? childMenu;

    [Transient]
    public RectTransform[] childs = [];

    [Transient]
    public RectTransform? itemRect;

    [Transient]
    public Vector3 offset;

    [Transient]
    public int count;

    [Transient]
    public LuaFunctionRef? freshChildItemView;

    [Transient]
    public LuaFunctionRef? clickChildItemEvent;

    private bool opening;
    private bool canClick;

    /// <summary>Whether the children are shown; set only by the show and hide routines.</summary>
    public bool isOpening
    {
        get => opening;
        private set => opening = value;
    }

    /// <summary>Whether a click on the parent is taken.</summary>
    public bool isCanClick
    {
        get => canClick;
        set => canClick = value;
    }

    /// <summary>Whether the show or hide routine is still moving the children.</summary>
    internal bool IsFolding { get; private set; }

    /// <summary>Makes count children from rect under "ChildMenu" (hidden) and listens to the entry's own button.</summary>
    /// <exception cref="InvalidOperationException">The entry has no child "ChildMenu" or no button.</exception>
    public void Init(int parentIndex, RectTransform rect, int count)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var holder = Transform.Find("ChildMenu") ?? throw new InvalidOperationException($"The parent entry {SceneObject.Name} has no child \"ChildMenu\".");
        childMenu = holder.SceneObject;
        itemRect = rect;
        offset = new Vector3(0f, rect.Rect.Height, 0f);
        this.count = count;
        childs = new RectTransform[count];
        for (var j = 1; j <= count; j++)
        {
            var child = Instantiate(rect, holder);
            child.SceneObject.SetActive(true);
            child.SceneObject.Name = "ChildNode" + j;
            var childNumber = j;
            child.SceneObject.RequireComponent<Button>().OnClick.AddListener(() => OnChildButtonClick(parentIndex + 1, childNumber));
            childs[j - 1] = child;
        }

        childMenu.SetActive(false);
        isOpening = false;
        isCanClick = true;
        SceneObject.RequireComponent<Button>().OnClick.AddListener(OnButtonClick);
    }

    /// <summary>Keeps the Lua functions for the children (the fill function is kept but not called).</summary>
    public void InitCallback(LuaFunctionRef? FreshChildItemView, LuaFunctionRef? ClickChildItemEvent)
    {
        freshChildItemView = FreshChildItemView;
        clickChildItemEvent = ClickChildItemEvent;
    }

    /// <summary>Shows or hides the children, unless a click is not taken now.</summary>
    public void OnButtonClick()
    {
        EngineLog.Log("OnButtonClick");
        if (!isCanClick)
        {
            return;
        }

        StartRoutine(isOpening ? Hide() : Show());
    }

    private void OnChildButtonClick(int parentNumber, int childNumber)
    {
        EngineLog.Log("点击了：" + parentNumber + "的子节点：" + childNumber);
        clickChildItemEvent?.Call(parentNumber, childNumber);
    }

    private IEnumerator Show()
    {
        IsFolding = true;
        childMenu?.SetActive(true);
        for (var i = 0; i < count; i++)
        {
            childs[i].LocalPosition -= i * offset;
            yield return null;
        }

        isOpening = true;
        isCanClick = true;
        IsFolding = false;
    }

    private IEnumerator Hide()
    {
        IsFolding = true;
        for (var i = count - 1; i >= 0; i--)
        {
            childs[i].LocalPosition += i * offset;
            yield return null;
        }

        childMenu?.SetActive(false);
        isOpening = false;
        isCanClick = true;
        IsFolding = false;
    }
}
