using System.Text;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Input;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;

namespace Wisp.Game.Economy;

/// <summary>
/// The shop's swipeable container: lays its pages side by side, lets a finger drag them along,
/// and on release snaps to the nearest page, or to the next one when the swipe went far enough.
/// A drag takes the finger over, so the slot it started on is not pressed.
/// </summary>
public class ShopPageScroller : Component
{
    /// <summary>Distance between the middles of neighbouring pages, in canvas units.</summary>
    [Data] private float pageWidth = 1000f;

    /// <summary>Fraction of a page a swipe must cover to turn it.</summary>
    [Data] private float turnFraction = 0.2f;

    /// <summary>Canvas units a finger moves before it drags the pages instead of pressing a slot.</summary>
    [Data] private float dragThreshold = 24f;

    [Data] private float snapTime = 0.25f;

    /// <summary>Shows which page is showing, one dot a page.</summary>
    [Data] private Text? pageDots;

    private float scroll;
    private int currentPage;
    private int finger = -1;
    private float startX;
    private float startScroll;
    private bool dragging;
    private int shownDots = -1;
    private readonly StringBuilder dots = new();

    /// <summary>The page the container rests on (or is snapping to).</summary>
    public int CurrentPage => currentPage;

    public int PageCount => Node.Children.Count;

    /// <summary>How far the pages are scrolled, in canvas units (page n rests at n × the page width).</summary>
    public float Scroll => scroll;

    public float PageWidth => pageWidth;

    /// <summary>Snaps to a page (clamped to the pages there are).</summary>
    public void GoToPage(int page)
    {
        currentPage = Math.Clamp(page, 0, Math.Max(0, PageCount - 1));
        Tweens.Kill(this);
        Tweens.To(() => scroll, v => scroll = v, currentPage * pageWidth, snapTime, this).SetEase(Ease.OutCubic);
    }

    public override void Update()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        float unitsPerPixel = 1f / MathF.Max(1e-4f, MathF.Abs(Node.LossyScale.X));
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (finger < 0 && rect.ScreenRect.Contains(t.Position))
                    {
                        finger = t.FingerId;
                        startX = t.Position.X;
                        startScroll = scroll;
                        dragging = false;
                    }
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (t.FingerId == finger) Drag((t.Position.X - startX) * unitsPerPixel);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (t.FingerId == finger) Release((t.Position.X - startX) * unitsPerPixel);
                    break;
            }
        }
    }

    private void Drag(float dx)
    {
        if (!dragging && MathF.Abs(dx) < dragThreshold) return;
        if (!dragging)
        {
            dragging = true;
            Tweens.Kill(this);
            UISystem.Instance.CancelPress(finger);
        }
        // A little give past the first and the last page.
        float max = Math.Max(0, PageCount - 1) * pageWidth;
        scroll = Math.Clamp(startScroll - dx, -pageWidth * 0.25f, max + pageWidth * 0.25f);
    }

    private void Release(float dx)
    {
        finger = -1;
        if (!dragging) return;
        dragging = false;
        int page = currentPage;
        if (dx <= -turnFraction * pageWidth) page++;
        else if (dx >= turnFraction * pageWidth) page--;
        GoToPage(page);
    }

    public override void LateUpdate()
    {
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var page = children[i].GetComponent<RectTransform>();
            if (page is null) continue;
            float x = i * pageWidth - scroll;
            if (page.anchoredPosition.X != x) page.anchoredPosition = new Vector2(x, page.anchoredPosition.Y);
            // Pages a whole page away are out of the panel: hidden, so nothing there can be pressed.
            bool near = MathF.Abs(x) < pageWidth;
            if (children[i].ActiveSelf != near) children[i].SetActive(near);
        }
        ShowDots();
    }

    private void ShowDots()
    {
        if (!Alive(pageDots)) return;
        int count = PageCount;
        int key = count * 1000 + currentPage;
        if (key == shownDots) return;
        shownDots = key;
        dots.Clear();
        for (int i = 0; i < count; i++)
        {
            if (i > 0) dots.Append(' ');
            dots.Append(i == currentPage ? '●' : '○');
        }
        pageDots.text = count > 1 ? dots.ToString() : "";
    }
}
