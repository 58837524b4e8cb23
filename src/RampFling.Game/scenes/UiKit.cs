/*
 * Builds UI objects in code: each maker creates a game object, gives it a RectTransform or Canvas,
 * sets its starting properties and returns the component for further changes. Image and Label
 * place themselves through Rect, Backdrop covers its parent through Fill, and Button combines
 * Image with an optional Label. Images and labels ignore presses unless a maker or caller turns
 * RaycastTarget back on. The class keeps no state beyond its shared constants.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

/// <summary>Small makers for the game's widgets, so page layouts read as layouts.</summary>
public static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent, x from the left and y from the bottom. Offsets also
    /// count upwards, so Top with position (0, -250) lies 250 units below the top edge.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static readonly Color Ink = Color.FromBytes(24, 32, 58);
    public static readonly Color Shadow = new(0, 0, 0, 0.45f);
    public static readonly Color Gold = Color.FromBytes(255, 206, 64);

    public static Canvas Canvas(Scene scene, string name, int order = 0)
    {
        var canvas = scene.CreateGameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Place(anchor, position, size);
        return rt;
    }

    /// <summary>A full-size child that covers its parent.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Stretch(inset);
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color? color = null)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        // Decoration must not take presses meant for a control beneath it; Button reverses this
        // for its own image.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A colour wash over the whole parent, catching taps so nothing below reacts.</summary>
    public static Image Backdrop(Transform parent, Color color)
    {
        var rt = Fill("Backdrop", parent);
        var image = rt.GameObject.AddComponent<Image>();
        // RaycastTarget is left as the component sets it, unlike in Image; setting it to false
        // here would let taps through.
        image.Color = color;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize = 32, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var label = rt.GameObject.AddComponent<Text>();
        label.Content = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        label.Color = color ?? Color.White;
        label.ShadowColor = Shadow;
        label.ShadowOffset = new Vector2(2, -3);
        // A caption lies over its button's image, so it must let the press through.
        label.RaycastTarget = false;
        return label;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Sprite sprite, Action onClick, float fontSize = 34)
    {
        var image = Image(name, parent, anchor, position, size, sprite);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        // An empty caption creates no Text child, which suits icon-only buttons.
        if (caption.Length > 0)
        {
            var label = Label("Caption", image.Transform, Center, new Vector2(0, 4), size, caption, fontSize);
            label.RectTransform.Stretch();
        }
        return button;
    }

    /// <summary>
    /// Call this only for buttons made with a non-empty caption, since others have no Text of their
    /// own to find.
    /// </summary>
    public static Text CaptionOf(Button button) => button.GetComponentInChildren<Text>()!;
}
