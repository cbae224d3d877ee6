using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.UI;

namespace com.pelk.plugin.res.debuger;

/// <summary>A table of button cells under a row of title buttons, in a 500 × 200 scroll view.</summary>
public sealed class GUI_ListView
{
    private const float ViewWidth = 500;
    private const float ViewHeight = 200;
    private const float ContentWidth = 510;

    // Room below the last row, so the last rows can be scrolled clear of the view's bottom edge.
    private const float BottomMargin = 100;

    public Vector2 leftTop;
    public List<GUI_ListView_Title> titles = [];
    public List<List<GUI_ListView_Item>> rows = [];
    public float rowHeight = 30;
    public float titleHeight = 30;
    public float listHeight;
    public OnRowClickedListener? m_OnRowClicked;
    public Vector2 scrollPosition;

    /// <summary>Told which cell was clicked.</summary>
    public delegate void OnRowClickedListener(int row, int column);

    public void SetPosition(int l, int t) => leftTop = new Vector2(l, t);

    /// <summary>Appends a column of width <paramref name="w"/> and the current title height.</summary>
    public void AddTitle(string title, float w) => titles.Add(new GUI_ListView_Title { title = title, width = w, height = titleHeight });

    /// <summary>Appends a row of one text per column; anything else is refused with an error line.</summary>
    public void AddRow(string[]? items)
    {
        if (items is null || items.Length != titles.Count)
        {
            EngineLog.LogError("items == null || items.Length != titles.Count");
            return;
        }

        var row = rows.Count;
        var cells = new List<GUI_ListView_Item>(items.Length);
        for (var column = 0; column < items.Length; column++)
        {
            cells.Add(new GUI_ListView_Item { context = items[column], column = column, row = row, listView = this });
        }

        rows.Add(cells);
    }

    public void ClearRowData() => rows.Clear();

    public void SetRowHeight(float height) => rowHeight = height;

    public void SetTitleHeight(float height) => titleHeight = height;

    /// <summary>Sets the click listener, replacing an earlier one.</summary>
    public void AddRowClickedListener(OnRowClickedListener listener) => m_OnRowClicked = listener;

    public float GetTitleWidth(int i) => i < 0 ? 0 : titles[i].width;

    /// <summary>The x of a column: the widths of the columns before it.</summary>
    public float GetItemlPosX(int colume)
    {
        var x = 0f;
        for (var i = 0; i < colume && i < titles.Count; i++)
        {
            x += titles[i].width;
        }

        return x;
    }

    public void Draw()
    {
        scrollPosition = GUI.BeginScrollView(new Rect(leftTop.X, leftTop.Y, ViewWidth, ViewHeight), scrollPosition, new Rect(0, 0, ContentWidth, listHeight));
        for (var i = 0; i < titles.Count; i++)
        {
            GUI.Button(new Rect(GetItemlPosX(i), 0, titles[i].width, titles[i].height), titles[i].title);
        }

        foreach (var row in rows)
        {
            foreach (var item in row)
            {
                var cell = new Rect(GetItemlPosX(item.column), titleHeight + (item.row * rowHeight), GetTitleWidth(item.column), rowHeight);
                if (GUI.Button(cell, item.context))
                {
                    m_OnRowClicked?.Invoke(item.row, item.column);
                }
            }
        }

        listHeight = titleHeight + (rows.Count * rowHeight) + BottomMargin;
        GUI.EndScrollView();
    }
}
