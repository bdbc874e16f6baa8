/*
 * Builds user-interface objects in code. Element and Stretched create an object with its
 * RectTransform, Image and Label add a visual component to an existing object and return it for
 * further changes, and Button combines them into a background with a caption on top.
 */
using Korvel.Engine.Mathematics;
using Korvel.Engine.Objects;
using Korvel.Engine.UI;

namespace Korvel.Pelmora.Content;

/// <summary>Small helpers that make user-interface objects with their layout.</summary>
public static class UIFactory
{
    /// <summary>An empty element placed in its parent.</summary>
    public static GameObject Element(string name, Transform parent, Vec2 anchor, Vec2 pivot, Vec2 position, Vec2 size)
    {
        GameObject go = GameObject.Create(name, parent);
        go.AddComponent<RectTransform>().Set(anchor, pivot, position, size);
        return go;
    }

    /// <summary>An element stretched over its parent.</summary>
    public static GameObject Stretched(string name, Transform parent)
    {
        GameObject go = GameObject.Create(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>A coloured (rounded) rectangle.</summary>
    public static UIImage Image(GameObject go, ColorRGBA color, float cornerRadius = 0f, string sprite = "")
    {
        UIImage image = go.AddComponent<UIImage>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        image.sprite = sprite;
        return image;
    }

    /// <summary>A rich text label filling its element.</summary>
    public static UIRichLabel Label(GameObject go, string text, float size, ColorRGBA color, bool bold = true, TextAlignment alignment = TextAlignment.Center)
    {
        UIRichLabel label = go.AddComponent<UIRichLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        label.alignment = alignment;
        // Keeps the text from catching pointer hits, so a caption spread over a button doesn't
        // block the background beneath it.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A button with a rounded background and a caption.</summary>
    public static UIButton Button(string name, Transform parent, Vec2 anchor, Vec2 position, Vec2 size, string caption, ColorRGBA color)
    {
        // The pivot is fixed at the centre, so position places the button's middle, not a corner.
        GameObject go = Element(name, parent, anchor, new Vec2(0.5f, 0.5f), position, size);
        // A radius of half the height rounds the ends fully: a button 60 tall gets a radius of 30,
        // and its caption a font size of 27.
        UIImage bg = Image(go, color, size.Y / 2f);
        UIButton button = go.AddComponent<UIButton>();
        button.targetGraphic = bg;
        GameObject text = Stretched("Caption", go.transform);
        Label(text, caption, size.Y * 0.45f, ColorRGBA.white);
        return button;
    }
}
