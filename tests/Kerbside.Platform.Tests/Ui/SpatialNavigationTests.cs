/*
 * Checks how arrows, the pad and Tab move the focus between buttons, at two levels. The table in
 * Moves feeds text layouts through Layout into rectangles and calls UiSystem.Nearest on them
 * directly, with no host or scene. The two facts instead build a live canvas through Scene, tap
 * keys and pad buttons on the headless host, and read back the selected button's name and the
 * calls that Menu recorded. Scene hands the host over to the test, which must dispose it.
 */
using System.Numerics;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Input;
using Kerbside.Platform.Scenes;
using Kerbside.Platform.Ui;

namespace Kerbside.Platform.Tests.Ui;

/// <summary>Arrows and the pad move the focus by where the buttons are on screen; Tab keeps the ring.</summary>
public class SpatialNavigationTests
{
    // Layouts drawn as text: a letter is a 100x60 button in a cell of 120x80, '=' widens the button before it by one cell.
    private static Dictionary<char, UiRect> Layout(params string[] rows)
    {
        var rects = new Dictionary<char, UiRect>();
        // Remembers the button that a '=' widens, so a layout must name a letter before its first
        // '='; otherwise the lookup below throws.
        var last = ' ';
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < rows[y].Length; x++)
            {
                var c = rows[y][x];
                // One cell is 120 wide, so in "AB" over "C=" the width of C becomes 100 + 120 =
                // 220 and its right edge lines up with that of B, at 120 + 100.
                if (c == '=') rects[last] = rects[last] with { Width = rects[last].Width + 120 };
                else if (c != '.') rects[last = c] = new UiRect(x * 120, y * 80, 100, 60);
            }
        return rects;
    }

    /// <summary>
    /// Each row holds a label for the failure message, the layout, the starting button, the
    /// direction and the expected button. An expected '-' means that there is nowhere to go that
    /// way.
    /// </summary>
    public static TheoryData<string, string[], char, NavDirection, char> Moves => new()
    {
        { "a row", ["ABC"], 'B', NavDirection.Right, 'C' },
        { "a row", ["ABC"], 'B', NavDirection.Left, 'A' },
        { "a row, nothing above", ["ABC"], 'B', NavDirection.Up, '-' },
        { "a row's end", ["ABC"], 'C', NavDirection.Right, '-' },
        { "a column", ["A", "B", "C"], 'A', NavDirection.Down, 'B' },
        { "a column's foot", ["A", "B", "C"], 'C', NavDirection.Down, '-' },
        { "a grid", ["ABC", "DEF", "GHI"], 'E', NavDirection.Up, 'B' },
        { "a grid", ["ABC", "DEF", "GHI"], 'E', NavDirection.Down, 'H' },
        { "a grid", ["ABC", "DEF", "GHI"], 'E', NavDirection.Left, 'D' },
        { "a grid", ["ABC", "DEF", "GHI"], 'E', NavDirection.Right, 'F' },
        { "a grid's corner keeps its row", ["ABC", "DEF", "GHI"], 'A', NavDirection.Right, 'B' },
        { "a grid's corner keeps its column", ["ABC", "DEF", "GHI"], 'A', NavDirection.Down, 'D' },
        { "an L: down the stem", ["A..", "B..", "CDE"], 'B', NavDirection.Down, 'C' },
        { "an L: along the foot", ["A..", "B..", "CDE"], 'C', NavDirection.Right, 'D' },
        { "an L: back from the foot", ["A..", "B..", "CDE"], 'D', NavDirection.Left, 'C' },
        { "an L: off the stem's side", ["A..", "B..", "CDE"], 'B', NavDirection.Left, '-' },
        { "a wide button under a row", ["AB", "C="], 'B', NavDirection.Down, 'C' },
        { "a wide button up to the nearer of its row", ["AB", "C="], 'C', NavDirection.Up, 'A' },
        // A button straight below wins over a nearer one off to the side.
        { "in line before nearer", ["A..", "..B", "...", "C.."], 'A', NavDirection.Down, 'C' },
        { "diagonal when nothing is in line", ["A..", "..B"], 'A', NavDirection.Down, 'B' },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_nearest_button_that_way_takes_the_focus(string layout, string[] rows, char from, NavDirection direction, char expected)
    {
        var rects = Layout(rows);
        // Fixes one order for the letters, so that the index Nearest returns can be turned back
        // into a name.
        var names = rects.Keys.ToList();
        // The starting button's own rectangle is among the candidates, so the rows expecting '-'
        // also prove that a button is not its own neighbour. A negative index stands for no
        // button.
        var i = UiSystem.Nearest(rects[from], names.Select(n => rects[n]).ToList(), direction);
        Assert.True((i < 0 ? '-' : names[i]) == expected, $"{layout}: {direction} from {from} went to {(i < 0 ? '-' : names[i])}, not {expected}");
    }

    private sealed class Menu : Behaviour
    {
        /// <summary>
        /// Kept in the order of the presses, because the tests compare the sequence and not just
        /// the count.
        /// </summary>
        public readonly List<string> Calls = new();
        public void Press(int n) => Calls.Add("Press" + n);
        public void Previous() => Calls.Add("Previous");
        public void Next() => Calls.Add("Next");
        public void Ok() => Calls.Add("Ok");
    }

    private static Button Add(HeadlessHost host, SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = host.Obj(name, parent);
        o.AddComponent<RectTransform>().Anchor(Vector2.Zero, at, size);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>A 2x2 grid of buttons made in the order 0 1 / 2 3, perhaps with Previous and Next either side, and a hidden dialog.</summary>
    private static (HeadlessHost Host, Menu Menu, SceneObject Dialog) Scene(bool browse)
    {
        var host = Kit.Host();
        // Both are filled in by the load callback below, which has to run before the tuple is
        // returned.
        Menu menu = null!;
        SceneObject dialog = null!;
        host.LoadScene("Nav", _ =>
        {
            menu = host.Obj("Menu").AddComponent<Menu>();
            var canvas = host.Obj("Canvas");
            canvas.AddComponent<Canvas>(c => c.KeyboardNavigation = true);
            // The remainder picks the column and the whole division the row: 0 is at (600, 300), 1
            // at (1000, 300), 2 at (600, 500) and 3 at (1000, 500). A larger y is lower on screen,
            // as Down goes from 0 to 2.
            for (var i = 0; i < 4; i++) Add(host, canvas, $"Cell{i}", new(600 + i % 2 * 400, 300 + i / 2 * 200), new(300, 120)).Bind(menu, nameof(Menu.Press), i);
            if (browse)
            {
                // Previous and Next lie left and right of the grid, at a height between its two
                // rows, and each carries an ArrowPress for its own side.
                Add(host, canvas, "Previous", new(100, 400), new(150, 150)).Bind(menu, nameof(Menu.Previous)).SceneObject
                    .AddComponent<ArrowPress>(a => a.Direction = NavDirection.Left);
                Add(host, canvas, "Next", new(1600, 400), new(150, 150)).Bind(menu, nameof(Menu.Next)).SceneObject
                    .AddComponent<ArrowPress>(a => a.Direction = NavDirection.Right);
            }
            // A dimmed dialog over the rest, as the menus' dialogs are.
            dialog = host.Obj("Dialog", canvas);
            dialog.AddComponent<RectTransform>().Stretch();
            dialog.AddComponent<Image>();
            Add(host, dialog, "Ok", new(800, 800), new(300, 100)).Bind(menu, nameof(Menu.Ok));
            // Starts hidden, so that the grid can be used until a test shows the dialog.
            dialog.SetActive(false);
        });
        host.Step();
        return (host, menu, dialog);
    }

    /// <summary>
    /// Null while no button is selected.
    /// </summary>
    private static string? Focused(HeadlessHost host) => host.Engine.Ui.Selected?.SceneObject.Name;

    [Fact]
    public void Arrows_walk_the_grid_by_row_and_column_and_Tab_keeps_the_ring()
    {
        var (host, _, _) = Scene(browse: false);
        // A deconstruction can't be a using declaration, so the host gets a second name that
        // disposes it when the test ends.
        using var _h = host;
        // The first arrow only brings the focus in, at the first button made. Had Cell0 held it
        // already, this Down would have gone on to Cell2.
        host.TapKey(Key.Down);
        Assert.Equal("Cell0", Focused(host));
        host.TapKey(Key.Down);
        Assert.Equal("Cell2", Focused(host));
        host.TapPad(GamepadButton.DpadRight);
        Assert.Equal("Cell3", Focused(host));
        // Cell3 is in the bottom row, so Down leaves the focus there and doesn't wrap to the top.
        host.TapKey(Key.Down);
        Assert.Equal("Cell3", Focused(host));
        host.TapKey(Key.Up);
        Assert.Equal("Cell1", Focused(host));

        // Tab goes on in the order the buttons were made, around the ring, and Shift+Tab back.
        host.TapKey(Key.Tab);
        Assert.Equal("Cell2", Focused(host));
        // Shift has to be down while Tab is tapped, so it is set and released around the tap.
        host.SetKey(Key.LeftShift, true);
        host.TapKey(Key.Tab);
        host.SetKey(Key.LeftShift, false);
        Assert.Equal("Cell1", Focused(host));
    }

    [Fact]
    public void A_sideways_list_takes_its_arrows_and_the_bumpers_unless_a_dialog_covers_it()
    {
        var (host, menu, dialog) = Scene(browse: true);
        using var _h = host;
        host.TapKey(Key.Down);
        // The focus is on Cell0, whose neighbour to the right is Cell1. With ArrowPress in the
        // scene, sideways arrows press Previous and Next instead, so the focus must still be on
        // Cell0 after all five presses.
        host.TapKey(Key.Left);
        host.TapKey(Key.Right);
        host.TapPad(GamepadButton.LeftBumper);
        host.TapPad(GamepadButton.RightBumper);
        host.TapPad(GamepadButton.DpadLeft);
        Assert.Equal(["Previous", "Next", "Previous", "Next", "Previous"], menu.Calls);
        Assert.Equal("Cell0", Focused(host));

        // The dialog's button has the focus; the covered buttons behind are no way to go.
        dialog.SetActive(true);
        host.Step();
        host.Engine.Ui.Select(dialog.FindChild("Ok")!.GetComponent<Button>());
        // Previous answers to Left and the grid lies above Ok, so both taps would have an effect
        // if covered buttons still counted.
        host.TapKey(Key.Left);
        host.TapKey(Key.Up);
        Assert.Equal("Ok", Focused(host));
        host.TapPad(GamepadButton.RightBumper);
        // Still the five calls from before the dialog: neither Left nor the bumper reached the
        // covered buttons.
        Assert.Equal(5, menu.Calls.Count);
        // Shows that the dialog's own button still takes input, so the silence above isn't a dead
        // UI.
        host.TapKey(Key.Enter);
        Assert.Equal("Ok", menu.Calls[^1]);
    }
}
