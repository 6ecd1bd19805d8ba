using System.Globalization;
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.UI;

namespace Zibor.Game.Widgets;

/// <summary>
/// A building tool, not used while the game runs: fills a scrolling area with numbered copies of a
/// template, laid out in a row or a downward column, growing the content to hold them.
/// </summary>
public class FillRectTransform : Component
{
    private UIRect? RectParent;
    private UIRect? Content;
    private Template? template;
    private int ChildCount;
    private string NameChild = "Item";
    private float rightMargin;
    private float leftMargin;
    private float topMargin;
    private float bottomMargin;
    private bool vertical = true;
    private bool horizontal;
    private float fixedPosY;
    private float fixedPosx;

    public Template? Template
    {
        get => template;
        set => template = value;
    }

    public int CHILDCOUNT
    {
        get => ChildCount;
        set => ChildCount = value;
    }

    /// <summary>Whether the area scrolls up and down, and left and right (set from the layout direction).</summary>
    public bool ScrollsVertically { get; private set; }

    public bool ScrollsHorizontally { get; private set; }

    /// <summary>Sets where the copies go and how they are spaced.</summary>
    public void Configure(UIRect area, UIRect content, bool inColumn, float right = 0, float left = 0, float top = 0, float bottom = 0, float fixedX = 0, float fixedY = 0, string nameChild = "Item")
    {
        RectParent = area;
        Content = content;
        vertical = inColumn;
        horizontal = !inColumn;
        rightMargin = right;
        leftMargin = left;
        topMargin = top;
        bottomMargin = bottom;
        fixedPosx = fixedX;
        fixedPosY = fixedY;
        NameChild = nameChild;
    }

    /// <summary>Creates <see cref="CHILDCOUNT"/> copies of the template inside the content, named "name 0", "name 1"…</summary>
    public List<GameObject> FillTheRect()
    {
        var made = new List<GameObject>();
        if (template is null || Content is null)
        {
            return made;
        }

        ScrollsVertically = vertical;
        ScrollsHorizontally = horizontal;
        RectParent ??= Content;
        var size = Vector2.Zero;
        var along = 0f;
        for (var i = 0; i < ChildCount; i++)
        {
            var copy = template.Build();
            copy.Name = NameChild + " " + i.ToString(CultureInfo.InvariantCulture);
            copy.Transform.SetParent(Content.Transform, worldPositionStays: false);
            var rect = UIRect.Of(copy);
            var childSize = rect.SizeDelta;
            if (horizontal)
            {
                rect.Place(new Vector2(0f, 0.5f), new Vector2(along + leftMargin, fixedPosY), childSize);
                along += leftMargin + childSize.X + rightMargin;
                size = new Vector2(along, MathF.Max(size.Y, childSize.Y + topMargin + bottomMargin));
            }
            else
            {
                rect.Place(new Vector2(0.5f, 1f), new Vector2(fixedPosx, -(along + topMargin)), childSize);
                along += topMargin + childSize.Y + bottomMargin;
                size = new Vector2(MathF.Max(size.X, childSize.X + leftMargin + rightMargin), along);
            }

            made.Add(copy);
        }

        Content.SizeDelta = size;
        return made;
    }
}
