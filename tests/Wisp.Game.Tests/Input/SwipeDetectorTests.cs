/*
 * Drives SwipeDetector with scripted drags on a headless host and reads the lane changes it asks
 * of a cart. The theories go through Swipe, which builds a fresh scene, plays one drag and returns
 * the cart's calls, in order, as a string of R and L. The last test leaves the cart out and reads
 * the detector's stored positions instead.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Game.Player;

namespace Wisp.Game.Tests.Input;

public class SwipeDetectorTests
{
    private sealed class CartProbe : ControllableMineCart
    {
        public readonly List<char> Swipes = new();
        public override void OnSwipeRight() => Swipes.Add('R');
        public override void OnSwipeLeft() => Swipes.Add('L');
    }

    private static string Swipe(Vector2 from, Vector2 to, int frames, bool onlyAfterRelease = false, float screenWidth = 1080f)
    {
        using var host = new HeadlessHost();
        host.ScreenSize = new Vector2(screenWidth, screenWidth * 16f / 9f);
        host.NewScene();
        var cart = new Node("Cart").AddComponent<CartProbe>();
        var detector = new Node("Swipes").AddComponent<SwipeDetector>();
        detector.cartController = cart;
        detector.detectSwipeOnlyAfterRelease = onlyAfterRelease;
        host.Script.Drag(host.NextFrame, from, to, frames);
        // The two extra frames run past the end of the drag, so a swipe reported only on release
        // is also caught.
        host.Step(frames + 2);
        return new string(cart.Swipes.ToArray());
    }

    [Theory]
    [InlineData(19f, 0f, "")]
    [InlineData(21f, 0f, "R")]
    [InlineData(-21f, 5f, "L")]
    [InlineData(20f, 0f, "")]
    [InlineData(22f, 25f, "")]      // more vertical than horizontal
    [InlineData(-65f, 0f, "LL")]    // 5 px a frame: swipes at 25 and 50, then 15 short of another
    [InlineData(15f, -60f, "")]
    public void A_drag_changes_lanes_once_per_threshold_of_horizontal_movement(float dx, float dy, string expected)
    {
        var from = new Vector2(500, 800);
        Assert.Equal(expected, Swipe(from, from + new Vector2(dx, dy), frames: 13));
    }

    [Theory]
    [InlineData(540f, 9.5f, "")]
    [InlineData(540f, 10.5f, "R")]
    [InlineData(2160f, 38f, "")]
    [InlineData(2160f, 42f, "R")]
    public void The_threshold_is_the_same_share_of_the_screen_on_a_smaller_or_larger_one(float width, float dx, string expected)
    {
        // 20 points of the 1080-wide picture: 10 on a 540-wide window, 40 on a 2160-wide screen.
        var from = new Vector2(width * 0.4f, width * 0.7f);
        // With 4 frames, 42 pixels move 10.5 a frame, so 31.5 is still under the limit of 40 and
        // only the last step passes it.
        Assert.Equal(expected, Swipe(from, from + new Vector2(dx, 0f), frames: 4, screenWidth: width));
    }

    [Theory]
    [InlineData(false, "RR")]
    [InlineData(true, "R")]
    public void Only_after_release_a_long_drag_is_a_single_swipe(bool onlyAfterRelease, string expected)
    {
        var from = new Vector2(100, 800);
        // 70 pixels in 14 frames is 5 a frame: swipes fall at 25 and 50, and the 20 left over does
        // not pass the threshold. On release the whole 70 counts once.
        Assert.Equal(expected, Swipe(from, from + new Vector2(70, 0), frames: 14, onlyAfterRelease));
    }

    [Fact]
    public void Without_a_cart_a_swipe_is_still_measured_from_where_it_was_detected()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var detector = new Node("Swipes").AddComponent<SwipeDetector>();
        host.Script.Drag(host.NextFrame, new Vector2(100, 100), new Vector2(140, 100), 4, lift: false);
        host.Step(5);

        // Steps of 10 reach 110, 120 and 130; 30 is the first distance over 20, so the start moves
        // to 130 while the finger goes on to 140.
        Assert.Equal(new Vector2(140, 100), detector.currentMousePos);
        Assert.Equal(new Vector2(130, 100), detector.initialMousePos);
    }
}
