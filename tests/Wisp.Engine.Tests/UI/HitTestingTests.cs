/*
 * Checks which graphic or control the UI system finds under a point, and how drawing order, touch
 * blocking and interactability change the answer. Each test builds a small scene, asks the shared
 * UISystem instance about the centre point, then changes one setting and asks again. Raycast
 * returns the topmost graphic that takes touches, while HitSelectable returns the control which
 * that graphic leads to, or null.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.UI;

namespace Wisp.Engine.Tests.UI;

public class HitTestingTests
{
    /// <summary>
    /// The middle of a 1080 by 1920 area, where the elements placed at zero lie on top of each
    /// other.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void The_later_sibling_is_on_top_and_a_child_is_over_its_parent()
    {
        using var ui = new UiScene();
        var back = ui.Panel("Back", Vector2.Zero, new Vector2(400, 400));
        var front = ui.Panel("Front", Vector2.Zero, new Vector2(200, 200));
        var child = ui.Panel("Child", Vector2.Zero, new Vector2(50, 50), back.Node);

        // Sibling order counts before depth: Front beats Back together with Back's child.
        Assert.Same(front, UISystem.Instance.Raycast(Centre));
        // An offset of 150 is outside Front (half height 100) and the child (25) but inside Back
        // (200).
        Assert.Same(back, UISystem.Instance.Raycast(Centre + new Vector2(0, -150)));

        // Moved to index 0, Front falls below Back, so the child on Back is now on top.
        front.Node.SetSiblingIndex(0);
        Assert.Same(child, UISystem.Instance.Raycast(Centre));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_hit_first_whatever_came_first()
    {
        using var ui = new UiScene();
        var low = ui.Button("Low", Vector2.Zero, new Vector2(200, 200));
        var popupCanvas = new Node("Popup").AddComponent<Canvas>();
        popupCanvas.sortOrder = -1;
        var popup = new Node("Ok", popupCanvas.Node).AddComponent<RectTransform>();
        popup.sizeDelta = new Vector2(200, 200);
        var ok = popup.Node.AddComponent<Image>();
        popup.Node.AddComponent<Button>();

        Assert.Same(low, UISystem.Instance.HitSelectable(Centre));
        popupCanvas.sortOrder = 5;
        Assert.Same(ok, UISystem.Instance.Raycast(Centre));

        // The draw list runs from bottom to top, the reverse of the order in which hits are tried.
        var drawn = new List<Graphic>();
        UISystem.Instance.CollectDrawList(drawn);
        Assert.Equal(new Graphic[] { low.GetComponent<Image>()!, ok }, drawn);
    }

    [Fact]
    public void A_decorative_panel_over_a_button_blocks_it_unless_it_lets_touches_through()
    {
        using var ui = new UiScene();
        var button = ui.Button("Button", Vector2.Zero, new Vector2(200, 200));
        var veil = ui.Panel("Veil", Vector2.Zero, new Vector2(1080, 1920));

        // The veil takes the hit but has no control, and the search does not go on to the button
        // below.
        Assert.Null(UISystem.Instance.HitSelectable(Centre));
        Assert.False(UISystem.Instance.IsOverInteractable(Centre));

        veil.raycastTarget = false;
        Assert.Same(button, UISystem.Instance.HitSelectable(Centre));

        // Switched back on so that the group alone accounts for the next result.
        veil.raycastTarget = true;
        veil.Node.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.Same(button, UISystem.Instance.HitSelectable(Centre));

        button.Node.SetActive(false);
        Assert.Null(UISystem.Instance.Raycast(Centre));
    }

    [Fact]
    public void A_label_on_a_button_hands_the_touch_to_the_button_and_a_group_can_switch_it_off()
    {
        using var ui = new UiScene();
        var button = ui.Button("Button", Vector2.Zero, new Vector2(300, 100));
        var label = new Node("Label", button.Node).AddComponent<Text>();
        label.rectTransform.sizeDelta = new Vector2(300, 100);

        Assert.Same(label, UISystem.Instance.Raycast(Centre));
        Assert.Same(button, UISystem.Instance.HitSelectable(Centre));

        // A group on the canvas node also governs the button beneath it in the tree.
        ui.CanvasNode.AddComponent<CanvasGroup>().interactable = false;
        Assert.Null(UISystem.Instance.HitSelectable(Centre));
    }
}
