/*
 * Checks widget behaviour as a player would see it: toggling by tap, the colour an image is drawn
 * with, and the font a label is drawn with. Input is queued on the host's script by frame number
 * and takes effect once Step has run those frames.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.UI;

namespace Wisp.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The middle of the default UiScene screen, where the tapped widgets sit.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void Tapping_a_toggle_flips_it_and_reports_the_new_value_while_a_silent_set_reports_nothing()
    {
        using var ui = new UiScene();
        var rt = ui.Rect("Sound", new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        rt.Node.AddComponent<Image>();
        var check = new Node("Check", rt.Node).AddComponent<Image>();
        var toggle = rt.Node.AddComponent<Toggle>();
        toggle.graphic = check;
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);

        // Sets the toggle on and shows the check mark without calling the listener. The two taps
        // then give false and true; a reported silent set would add a third value.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        ui.Host.Script.Tap(2, Centre).Tap(4, Centre);
        ui.Host.Step(5);

        Assert.Equal(new[] { false, true }, values);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void The_drawn_colour_takes_the_pressed_tint_and_the_group_alpha()
    {
        using var ui = new UiScene();
        var button = ui.Button("Button", Vector2.Zero, new Vector2(200, 200));
        var image = button.GetComponent<Image>()!;
        image.color = new Color(1, 0.5f, 1, 0.8f);
        button.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        ui.CanvasNode.AddComponent<CanvasGroup>().alpha = 0.5f;

        // Alpha is the image's own times the group's: 0.8 × 0.5 = 0.4.
        Assert.Equal(new Color(1, 0.5f, 1, 0.4f), image.DrawColor);
        // No release is scripted, so the button is still held when the pressed tint is read: green
        // is 0.5 × 0.5 = 0.25.
        ui.Host.Script.Down(2, Centre);
        ui.Host.Step(2);
        Assert.Equal(new Color(0.5f, 0.25f, 0.5f, 0.4f), image.DrawColor);

        button.interactable = false;
        // The disabled tint must replace the pressed one without another frame.
        Assert.Equal(button.disabledColor.A * 0.8f * 0.5f, image.DrawColor.A, 5);
    }

    [Fact]
    public void A_font_substitution_swaps_the_drawn_font_of_every_label_using_it()
    {
        using var ui = new UiScene();
        var title = new Node("Title", ui.CanvasNode).AddComponent<Text>();
        var other = new Node("Other", ui.CanvasNode).AddComponent<Text>();
        other.font = "Mono";

        UISystem.Instance.SetFontSubstitute("Default", "NotoSansSC");

        // The title never had its font set, so it uses Default and follows the substitute; the
        // label set to Mono does not.
        Assert.Equal("NotoSansSC", title.DrawFont);
        Assert.Equal("Mono", other.DrawFont);
    }
}
