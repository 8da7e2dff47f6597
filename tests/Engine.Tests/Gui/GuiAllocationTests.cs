/*
 * Measures how many managed bytes GUI frames allocate and requires the answer to be zero, once for
 * a page of fixed rectangles and once for a scrolling window in layout form. Each test sets a draw
 * callback on a GuiFixture and passes BytesPerFrames an action that moves the pointer before each
 * frame. Whatever the tests need for drawing is built beforehand or during the warm-up, since an
 * allocation in the callbacks themselves would count as well. Further asserts check that the page
 * really was drawn.
 */
using System.Numerics;

namespace Engine.Tests;

[Collection(AllocationCollection.Name)]
public sealed class GuiAllocationTests
{
    private static readonly string[] Names = { "Main", "Social API", "AD API", "Banner", "Interstitial", "Rewarded", "Back", "Show", "Is Ready", "Exit" };

    /// <summary>
    /// Returns the bytes allocated on the calling thread only, so work done on another thread does
    /// not show up. beforeFrame runs inside the measured loop and must not allocate either; its
    /// index starts again at 0 after the warm-up.
    /// </summary>
    private static long BytesPerFrames(GuiFixture gui, int frames, Action<int>? beforeFrame = null)
    {
        // Twenty unmeasured frames let one-time costs, such as lazily made objects and growing
        // buffers, happen before counting starts.
        for (int i = 0; i < 20; i++)
        {
            beforeFrame?.Invoke(i);
            gui.Frame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(i);
            gui.Frame();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_debug_page_of_ten_buttons_and_labels_allocates_nothing_per_frame()
    {
        using var gui = new GuiFixture();
        GuiStyle? title = null;
        int presses = 0;
        gui.draw = () =>
        {
            // Made on the first drawn frame, which falls in the warm-up, and reused after that.
            title ??= new GuiStyle(Gui.skin.box) { alignment = TextAnchor.UpperLeft, fontSize = 37 };
            Gui.Box(new Rect(960, 0, 960, 675), "Custom Code Debug Menu\nPlugin: QZ Events\nCurrent Position: Main", title);
            for (int i = 0; i < Names.Length; i++)
            {
                // Three buttons to a row, starting one row down: i = 4 gives column 1 and row 2,
                // so x = 1280 and y = 270.
                if (Gui.Button(new Rect(960 + 320 * (i % 3), 135 * (i / 3 + 1), 320, 135), Names[i])) presses++;
                Gui.Label(new Rect(0, 40 * i, 400, 40), Names[i]);
            }
        };
        // The pointer wanders over the buttons and taps one now and then.
        long bytes = BytesPerFrames(gui, 120, i =>
        {
            // The press at (1100, 200) falls on the first button, which covers x 960 to 1280 and y
            // 135 to 270. Down and up come in successive frames, so a click spans two frames.
            gui.backend.PointerMove(1000 + (i * 37) % 900, 150 + (i * 53) % 500);
            if (i % 10 == 0) gui.backend.PointerDown(1100, 200);
            if (i % 10 == 1) gui.backend.PointerUp(1100, 200);
        });
        // One box, ten buttons and ten labels.
        Assert.Equal(21, gui.texts.Count);
        // Without a click that got through, a zero byte count would say nothing about the press
        // path.
        Assert.True(presses > 0, "the taps reached the button");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_console_like_window_in_layout_form_allocates_nothing_per_frame()
    {
        using var gui = new GuiFixture();
        // The strings are formatted once, out here, because formatting them while drawing would
        // allocate in each frame.
        var rows = Enumerable.Range(0, 60).Select(i => $"[12:00:{i % 60:00}] message number {i}").ToArray();
        var window = new Rect(20, 20, 1000, 800);
        var scroll = Vector2.Zero;
        bool collapsed = false, stack = false;
        string password = "";
        var collapse = new GuiContent(" Collapse", "Hide repeated messages.");
        Action<int> contents = _ =>
        {
            scroll = GuiLayout.BeginScrollView(scroll);
            // Sixty rows at least 50 high need 3000 or more, far beyond the 800 of the window, so
            // the scroll view has something to scroll.
            for (int i = 0; i < rows.Length; i++)
            {
                GuiLayout.BeginHorizontal();
                GuiLayout.Label(rows[i]);
                GuiLayout.Box("3", GuiLayout.ExpandWidth(false), GuiLayout.MinWidth(50), GuiLayout.MinHeight(50));
                GuiLayout.EndHorizontal();
            }
            GuiLayout.EndScrollView();
            GuiLayout.BeginHorizontal();
            GuiLayout.Button("FS", GuiLayout.Width(66), GuiLayout.Height(66));
            collapsed = GuiLayout.Toggle(collapsed, collapse, GuiLayout.MinWidth(66), GuiLayout.Height(66));
            stack = GuiLayout.Toggle(stack, "StackTrace", GuiLayout.Height(66));
            password = GuiLayout.PasswordField(password, '*', 25, GuiLayout.Width(200));
            GuiLayout.Button("Clear", GuiLayout.ExpandWidth(true), GuiLayout.Height(66));
            GuiLayout.Button("Close", GuiLayout.ExpandWidth(true), GuiLayout.Height(66));
            GuiLayout.EndHorizontal();
            Gui.DragWindow(new Rect(0, 0, 10000, 96));
        };
        gui.draw = () => window = Gui.Window(123456, window, contents, "QZLoggerConsole");
        long bytes = BytesPerFrames(gui, 120, i =>
        {
            gui.backend.PointerMove(300 + (i * 31) % 600, 100 + (i * 47) % 600);
            // Scrolls on every third frame in alternating directions: -1 at i = 0, 1 at i = 3, -1
            // at i = 6.
            if (i % 3 == 0) gui.backend.Inject(InputEvent.Scroll(i % 2 == 0 ? -1 : 1));
        });
        // The title, the last button and a row must all be present, so the zero below cannot come
        // from a window that was never drawn.
        Assert.Contains(gui.texts, t => t.text == "QZLoggerConsole");
        Assert.Contains(gui.texts, t => t.text == "Close");
        Assert.Contains(gui.texts, t => t.text.StartsWith("[12:00:", StringComparison.Ordinal));
        Assert.Equal(0, bytes);
    }
}
