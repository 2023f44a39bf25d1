/*
 * Sets up a headless host, a scene and a canvas for the UI tests, and builds elements under that
 * canvas. Button and Panel go through Rect and then add their components. Tests hold it in a using
 * statement, so the host is disposed when the test ends.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.UI;

namespace Wisp.Engine.Tests.UI;

/// <summary>A headless run with one canvas, and helpers to put widgets on it.</summary>
internal sealed class UiScene : IDisposable
{
    /// <summary>
    /// The default 1080 × 1920 gives a canvas scale of 1, so canvas units and pixels are the same
    /// number.
    /// </summary>
    public UiScene(float width = 1080, float height = 1920)
    {
        Host = new HeadlessHost();
        Host.ScreenSize = new Vector2(width, height);
        Host.NewScene();
        CanvasNode = new Node("Canvas");
        Canvas = CanvasNode.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public Node CanvasNode { get; }
    public Canvas Canvas { get; }

    /// <summary>A fixed-size rectangle centred on the anchor point (canvas units).</summary>
    public RectTransform Rect(string name, Vector2 anchor, Vector2 size, Vector2 anchoredPosition, Node? parent = null)
    {
        var node = new Node(name, parent ?? CanvasNode);
        var rt = node.AddComponent<RectTransform>();
        // Equal anchors make sizeDelta the plain size; a test that wants stretching moves
        // anchorMax afterwards.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    public Button Button(string name, Vector2 anchoredPosition, Vector2 size, Node? parent = null)
    {
        // Anchored to the parent's centre, so a zero position on the default screen puts it at
        // pixel (540, 960).
        var rt = Rect(name, new Vector2(0.5f, 0.5f), size, anchoredPosition, parent);
        rt.Node.AddComponent<Image>();
        return rt.Node.AddComponent<Button>();
    }

    public Image Panel(string name, Vector2 anchoredPosition, Vector2 size, Node? parent = null)
    {
        var rt = Rect(name, new Vector2(0.5f, 0.5f), size, anchoredPosition, parent);
        return rt.Node.AddComponent<Image>();
    }

    public void Dispose() => Host.Dispose();
}
