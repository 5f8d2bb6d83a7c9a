/*
 * Checks the rules of a UI manager: which panel is current, what the back history and the waiting
 * list hold, and which screens are left active. Most tests build their own UITestScene, open
 * screens through its manager, act by a manager call, a popup's own Close or the escape key, then
 * assert on the scene's named screens and logged lines. Panels replace each other and can be
 * walked back through the history, while popups show one at a time and the others wait their turn.
 * The order of the opening calls matters, since the first panel opened is the root and the first
 * popup opened is the active one.
 */
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.Tests.UI;

public sealed class UIManagerTests
{
    [Fact]
    public void Registration_hides_every_screen_and_the_first_panel_opened_becomes_current_and_root()
    {
        using var s = new UITestScene();
        // The three flags are joined with "or", so a single screen left active is enough to fail
        // the check.
        Assert.False(s.panelA.gameObject.activeSelf || s.panelB.gameObject.activeSelf || s.closableA.gameObject.activeSelf);
        Assert.Null(s.ui.currentPanel);

        Assert.Same(s.panelA, s.ui.OpenPanel<PanelA>());

        Assert.Same(s.panelA, s.ui.currentPanel);
        Assert.Same(s.panelA, s.ui.rootPanel);
        // A plain open records the panel it leaves, but here there was none to leave, so the count
        // stays at 0.
        Assert.Equal(0, s.ui.historyCount);
        Assert.Same(s.panelA.UIManager, s.ui);
    }

    [Fact]
    public void Opening_panels_with_history_hides_the_previous_one_and_root_clears_the_history()
    {
        using var s = new UITestScene();
        s.ui.OpenPanel<PanelA>();
        s.ui.OpenPanel<PanelB>();
        Assert.False(s.panelA.gameObject.activeSelf);
        Assert.Equal(new[] { typeof(PanelA) }, History(s));

        // PanelA is opened again while its first entry is still in the history. The open pushes
        // PanelB and keeps the older entry, so PanelA is now both current and at the bottom of the
        // history.
        s.ui.OpenPanel<PanelA>();
        Assert.False(s.panelB.gameObject.activeSelf);
        Assert.Equal(new[] { typeof(PanelA), typeof(PanelB) }, History(s));

        // Dropping the history must not touch the screen: the current panel takes the root's place
        // and stays active.
        s.ui.SetCurrentPanelAsRoot();
        Assert.Equal(0, s.ui.historyCount);
        Assert.Same(s.panelA, s.ui.rootPanel);
        Assert.Same(s.panelA, s.ui.currentPanel);
        Assert.True(s.panelA.gameObject.activeSelf);
    }

    /// <summary>
    /// Copies the history from index 0 up, which is oldest first: opening A, B and A again gives
    /// [PanelA, PanelB]. The array takes its length from historyCount, so comparing it checks the
    /// count as well as the order.
    /// </summary>
    static Type?[] History(UITestScene s)
    {
        var list = new Type?[s.ui.historyCount];
        for (int i = 0; i < list.Length; i++) list[i] = s.ui.HistoryAt(i);
        return list;
    }

    /// <summary>
    /// The cases follow the order in which a back step looks for a taker: the busy popup, then the
    /// active popup, then the current panel with its history, and last the root.
    /// </summary>
    public enum Situation { Busy, BusyOverPopup, ClosablePopup, NonClosablePopup, PanelWithHistory, PanelRefusingBack, PanelRefusingBackForced, Root }

    [Theory]
    [InlineData(Situation.Busy)]
    [InlineData(Situation.BusyOverPopup)]
    [InlineData(Situation.ClosablePopup)]
    [InlineData(Situation.NonClosablePopup)]
    [InlineData(Situation.PanelWithHistory)]
    [InlineData(Situation.PanelRefusingBack)]
    [InlineData(Situation.PanelRefusingBackForced)]
    [InlineData(Situation.Root)]
    public void Back_acts_on_the_first_thing_that_takes_it(Situation situation)
    {
        using var s = new UITestScene();
        // PanelA is opened first in each case and so is the root. A panel opened over it by the
        // switch below therefore starts with exactly one history entry.
        s.ui.OpenPanel<PanelA>();
        switch (situation)
        {
            case Situation.Busy: s.ui.OpenProcessingPopup("Loading ad"); break;
            // The busy popup comes up over an active ordinary popup here, so the asserts can tell
            // which of the two the key reaches first.
            case Situation.BusyOverPopup: s.ui.OpenPopup<ClosableA>(); s.ui.OpenProcessingPopup("Loading ad"); break;
            case Situation.ClosablePopup: s.ui.OpenPopup<ClosableA>(); break;
            case Situation.NonClosablePopup: s.ui.OpenPopup<StuckPopup>(); break;
            case Situation.PanelWithHistory: s.ui.OpenPanel<PanelB>(); break;
            case Situation.PanelRefusingBack or Situation.PanelRefusingBackForced: s.ui.OpenPanel<NoBackPanel>(); break;
        }

        // The forced step has to be called directly, because the escape key only makes an unforced
        // one. The two refusing cases share the same setup and differ in this call alone.
        if (situation == Situation.PanelRefusingBackForced) s.ui.Back(true);
        else s.PressEscape();

        switch (situation)
        {
            case Situation.Busy:
                Assert.False(s.busy.gameObject.activeSelf);
                Assert.Same(s.panelA, s.ui.currentPanel);
                break;
            case Situation.BusyOverPopup:
                Assert.False(s.busy.gameObject.activeSelf);
                Assert.True(s.closableA.gameObject.activeSelf);
                // One press takes away one layer: the busy popup goes, and the popup below it
                // stays both visible and active.
                Assert.Same(s.closableA, s.ui.active);
                break;
            case Situation.ClosablePopup:
                Assert.False(s.closableA.gameObject.activeSelf);
                Assert.Null(s.ui.active);
                Assert.Equal(1, s.closableA.closes);
                break;
            case Situation.NonClosablePopup:
                Assert.True(s.stuck.gameObject.activeSelf);
                Assert.Same(s.stuck, s.ui.active);
                // A popup that refuses to close still uses up the key. If the press went on to
                // PanelA, which has no history, leftRoot would be 1.
                Assert.Equal(0, s.ui.leftRoot);
                break;
            case Situation.PanelWithHistory:
                Assert.Same(s.panelA, s.ui.currentPanel);
                Assert.True(s.panelA.gameObject.activeSelf);
                Assert.False(s.panelB.gameObject.activeSelf);
                // Going back takes the entry out of the history and does not push the panel just
                // left, so the count goes from 1 to 0.
                Assert.Equal(0, s.ui.historyCount);
                break;
            case Situation.PanelRefusingBack:
                Assert.Same(s.noBack, s.ui.currentPanel);
                // The entry for PanelA is still there, so the refusal comes before anything is
                // popped.
                Assert.Equal(1, s.ui.historyCount);
                break;
            case Situation.PanelRefusingBackForced:
                Assert.Same(s.panelA, s.ui.currentPanel);
                Assert.False(s.noBack.gameObject.activeSelf);
                break;
            case Situation.Root:
                // With no popup and no history left, the press is counted as leaving the root, and
                // the root panel remains current.
                Assert.Equal(1, s.ui.leftRoot);
                Assert.Same(s.panelA, s.ui.currentPanel);
                break;
        }
    }

    [Fact]
    public void A_popup_opened_over_another_waits_and_shows_when_the_first_closes()
    {
        using var s = new UITestScene();
        s.ui.OpenPanel<PanelA>();
        s.ui.OpenPopup<ClosableA>();
        s.ui.OpenPopup<ClosableB>();
        s.ui.OpenPopup<ClosableA>(); // the active one again: nothing

        Assert.False(s.closableB.gameObject.activeSelf);
        // ClosableB is in the list once and ClosableA is not in it, which shows that opening the
        // active popup again did not queue it.
        Assert.Equal(new AUIPopup[] { s.closableB }, s.ui.waitingPopups);
        Assert.True(s.panelA.gameObject.activeSelf);

        s.PressEscape();

        Assert.False(s.closableA.gameObject.activeSelf);
        Assert.True(s.closableB.gameObject.activeSelf);
        Assert.Same(s.closableB, s.ui.active);
        // The popup leaves the waiting list when it is shown; if it stayed there, closing it would
        // bring it up again.
        Assert.Empty(s.ui.waitingPopups);

        s.closableB.Close();
        Assert.Null(s.ui.active);
    }

    [Fact]
    public void Opening_a_waiting_popup_again_shows_it_at_once_closing_the_active_one_and_it_does_not_come_back()
    {
        using var s = new UITestScene();
        s.ui.OpenPopup<ClosableA>();
        s.ui.OpenPopup<ClosableB>();

        // The second open turns a waiting popup into the active one. ClosableA is closed for it,
        // not put back in the queue.
        s.ui.OpenPopup<ClosableB>();

        Assert.Equal(1, s.closableA.closes);
        Assert.False(s.closableA.gameObject.activeSelf);
        Assert.Same(s.closableB, s.ui.active);
        Assert.Empty(s.ui.waitingPopups);

        s.closableB.Close();
        Assert.False(s.closableB.gameObject.activeSelf);
        // Nothing was waiting when ClosableB closed, so the active popup becomes null and
        // ClosableA does not return.
        Assert.Null(s.ui.active);
    }

    [Fact]
    public void Opening_a_waiting_popup_again_leaves_the_ones_behind_it_waiting_and_the_manager_tracks_what_is_on_screen()
    {
        using var s = new UITestScene();
        s.ui.OpenPanel<PanelA>();
        s.ui.OpenPopup<ClosableA>();
        s.ui.OpenPopup<ClosableB>();
        s.ui.OpenPopup<ConfirmPopup>();

        // The waiting list is [ClosableB, ConfirmPopup] at this point. ClosableB is taken from it
        // and ClosableA is closed, which leaves [ConfirmPopup].
        s.ui.OpenPopup<ClosableB>();

        Assert.False(s.closableA.gameObject.activeSelf);
        Assert.True(s.closableB.gameObject.activeSelf);
        // Closing the active popup normally lets the next one in. Here that must not happen, or
        // ConfirmPopup would come up together with ClosableB.
        Assert.False(s.confirm.gameObject.activeSelf);
        Assert.Same(s.closableB, s.ui.active);
        Assert.Equal(new AUIPopup[] { s.confirm }, s.ui.waitingPopups);

        s.closableB.Close();
        Assert.True(s.confirm.gameObject.activeSelf);
        Assert.Same(s.confirm, s.ui.active);
        Assert.Empty(s.ui.waitingPopups);
    }

    [Fact]
    public void Closing_a_confirm_popup_declines_first_then_reports_closed_each_once()
    {
        using var s = new UITestScene();
        var calls = new List<string>();
        s.ui.OpenPopup<ConfirmPopup>();
        // The handlers are added after the popup is opened, and they belong to that one showing:
        // the second showing further down adds nothing to the list.
        s.confirm.onConfirm += () => calls.Add("confirm");
        s.confirm.onDecline += () => calls.Add("decline");
        s.confirm.onClosed += () => calls.Add("closed");

        // Accept reports a confirmation each time and leaves the popup open, so two calls give two
        // "confirm" entries and the escape key still has something to close.
        s.confirm.Accept();
        s.confirm.Accept();
        s.PressEscape();
        s.ui.OpenPopup<ConfirmPopup>();
        s.ui.CloseActivePopup(false);

        // The first four steps account for the whole list: two accepts, then one close that gives
        // "decline" before "closed". The reopened popup closes without reaching the old handlers.
        Assert.Equal(new[] { "confirm", "confirm", "decline", "closed" }, calls);
    }

    /// <summary>
    /// The state of the panel when the popup closes: None means that no panel was ever opened,
    /// Hidden that PanelA is current but its object has been switched off.
    /// </summary>
    public enum PanelUnder { None, Shown, Hidden }

    // a screen may hide the panel under its popup; whichever way the popup goes, the panel is back
    [Theory]
    [InlineData(PanelUnder.None, "escape")]
    [InlineData(PanelUnder.Shown, "escape")]
    [InlineData(PanelUnder.Hidden, "escape")]
    [InlineData(PanelUnder.Hidden, "own close")]
    [InlineData(PanelUnder.Hidden, "ClosePopup")]
    [InlineData(PanelUnder.Hidden, "CloseActivePopup")]
    public void When_a_popup_closes_the_panel_under_it_is_shown_and_no_popup_is_left_active(PanelUnder under, string close)
    {
        using var s = new UITestScene();
        if (under != PanelUnder.None) s.ui.OpenPanel<PanelA>();
        s.ui.OpenPopup<ClosableA>();
        Assert.Same(s.closableA, s.ui.currentPopup);
        // The object is switched off behind the manager's back, so PanelA is still the current
        // panel and the manager has to activate it again itself.
        if (under == PanelUnder.Hidden) s.panelA.gameObject.SetActive(false);

        switch (close)
        {
            case "escape": s.PressEscape(); break;
            case "own close": s.closableA.Close(); break;
            case "ClosePopup": s.ui.ClosePopup<ClosableA>(); break;
            default: s.ui.CloseActivePopup(false); break;
        }

        Assert.False(s.closableA.gameObject.activeSelf);
        Assert.Null(s.ui.currentPopup);
        // Whichever way the close starts, the popup must count it once; a route that closed it a
        // second time would give 2.
        Assert.Equal(1, s.closableA.closes);
        // With None, PanelA was never opened, so closing the popup must not bring it up either.
        Assert.Equal(under != PanelUnder.None, s.panelA.gameObject.activeSelf);
        Assert.Equal(under == PanelUnder.None ? null : s.panelA, s.ui.currentPanel);
    }

    [Theory]
    [InlineData("ClosePopup")]
    [InlineData("CloseActivePopup")]
    [InlineData("own close")]
    public void Closing_the_active_popup_by_any_way_makes_the_waiting_one_active(string close)
    {
        using var s = new UITestScene();
        s.ui.OpenPopup<ClosableA>();
        s.ui.OpenPopup<ClosableB>();

        // Two of the ways go through the manager and the third starts at the popup, which has to
        // let the manager know so that the queue moves on.
        if (close == "ClosePopup") s.ui.ClosePopup<ClosableA>();
        else if (close == "CloseActivePopup") s.ui.CloseActivePopup(false);
        else s.closableA.Close();

        Assert.True(s.closableB.gameObject.activeSelf);
        Assert.Same(s.closableB, s.ui.currentPopup);
        Assert.Empty(s.ui.waitingPopups);
    }

    [Fact]
    public void Closing_a_popup_that_is_not_up_changes_nothing()
    {
        using var s = new UITestScene();
        s.ui.OpenPopup<ClosableA>();
        // ClosableB is neither active nor waiting here, so the call must not fall back to closing
        // the popup that is up.
        s.ui.ClosePopup<ClosableB>();
        Assert.Equal(0, s.closableB.closes);
        Assert.Same(s.closableA, s.ui.currentPopup);
        Assert.True(s.closableA.gameObject.activeSelf);
    }

    // the flags of OpenPanel: history remembers the panel left; only a non-additive open with history hides it
    [Theory]
    [InlineData(true, false, false, 1)]
    [InlineData(true, true, true, 1)]
    [InlineData(false, false, true, 0)]
    [InlineData(false, true, true, 0)]
    public void Opening_a_panel_over_another_shows_it_and_keeps_or_hides_the_one_below_by_its_flags(bool pushHistory, bool additive, bool belowShown, int history)
    {
        using var s = new UITestScene();
        s.ui.OpenPanel<PanelA>();

        // For example, (true, false) hides PanelA and gives a count of 1, while (true, true) gives
        // the same count with PanelA still shown. Without history PanelA stays visible even when
        // the open is not additive.
        Assert.Same(s.panelB, s.ui.OpenPanel<PanelB>(pushHistory, additive));

        Assert.True(s.panelB.gameObject.activeSelf);
        Assert.Same(s.panelB, s.ui.currentPanel);
        // The root stays the first panel opened, whatever the flags of the second open.
        Assert.Same(s.panelA, s.ui.rootPanel);
        Assert.Equal(belowShown, s.panelA.gameObject.activeSelf);
        Assert.Equal(history, s.ui.historyCount);
    }

    [Fact]
    public void A_panel_closed_by_hand_leaves_the_history_so_the_back_key_does_not_bring_it_back()
    {
        using var s = new UITestScene();
        s.ui.OpenPanel<PanelA>();
        s.ui.OpenPanel<PanelB>();

        // PanelA is already hidden under PanelB, so what this call changes is the history: its
        // entry goes.
        s.ui.ClosePanel<PanelA>();
        Assert.Equal(0, s.ui.historyCount);
        s.PressEscape();

        Assert.False(s.panelA.gameObject.activeSelf);
        Assert.Same(s.panelB, s.ui.currentPanel);
        // With the history empty, the key is treated as a press on the root even though PanelB,
        // not the first panel, is current.
        Assert.Equal(1, s.ui.leftRoot);
    }

    [Fact]
    public void A_popup_the_manager_does_not_own_neither_takes_the_place_of_its_active_one_nor_lets_the_next_one_in()
    {
        using var s = new UITestScene();
        s.ui.OpenPopup<ClosableA>();
        s.ui.OpenPopup<ClosableB>();
        // This popup is made outside the scene's manager and is in none of its lists.
        var foreign = new Engine.Core.GameObject("Foreign").AddComponent<UnregisteredPopup>();

        // Switching it off and on takes it through both changes the manager must ignore: one could
        // let ClosableB in, the other could replace ClosableA.
        foreign.gameObject.SetActive(false);
        foreign.gameObject.SetActive(true);

        Assert.Same(s.closableA, s.ui.currentPopup);
        Assert.True(s.closableA.gameObject.activeSelf);
        Assert.Equal(0, s.closableA.closes);
        Assert.False(s.closableB.gameObject.activeSelf);
        Assert.Equal(new AUIPopup[] { s.closableB }, s.ui.waitingPopups);
    }

    [Fact]
    public void A_manager_switched_off_with_its_screens_does_not_show_the_waiting_popup_or_its_panel_again()
    {
        using var s = new UITestScene();
        s.ui.OpenPanel<PanelA>();
        s.ui.OpenPopup<ClosableA>();
        s.ui.OpenPopup<ClosableB>();

        // The active popup goes down together with the manager's object. That is not a close by
        // the player, so the queue must not advance and ClosableB keeps its place.
        s.ui.gameObject.SetActive(false);

        Assert.False(s.closableB.gameObject.activeSelf);
        Assert.Equal(new AUIPopup[] { s.closableB }, s.ui.waitingPopups);
    }

    [Fact]
    public void A_non_closable_popup_goes_only_when_forced()
    {
        using var s = new UITestScene();
        s.ui.OpenPopup<StuckPopup>();
        // The unforced call is the one that the popup may refuse; only the argument differs in the
        // call that succeeds below.
        s.ui.CloseActivePopup(false);
        Assert.True(s.stuck.gameObject.activeSelf);
        s.ui.CloseActivePopup(true);
        Assert.False(s.stuck.gameObject.activeSelf);
        Assert.Null(s.ui.active);
    }

    [Fact]
    public void The_root_panel_cannot_be_closed_by_hand()
    {
        using var s = new UITestScene();
        s.ui.OpenPanel<PanelA>();
        // PanelA is root and current at once. The refusal is not silent: the panel stays and a
        // line is logged.
        s.ui.ClosePanel<PanelA>();
        Assert.True(s.panelA.gameObject.activeSelf);
        Assert.Contains("TestUIManager - You attempting to close manually the root panel", s.lines);
    }

    sealed class TestBar : AUITopCanvas { }

    // a second screen of one class would make lookups ambiguous: the first one is the registered one
    [Fact]
    public void A_second_screen_of_a_class_is_left_unregistered_and_named_in_an_error()
    {
        using var s = new UITestScene();
        TestBar bar, secondBar;
        PanelA secondPanel;
        ClosableA secondPopup;
        // The objects and the manager's three lists are put together inside one construct scope,
        // and a frame is run before anything is asserted about registration.
        using (Engine.Core.World.Current.Construct())
        {
            var root = new Engine.Core.GameObject("OtherCanvas");
            root.AddComponent<Engine.UI.Canvas>();
            var other = root.AddComponent<TestUIManager>();
            bar = Child<TestBar>(root);
            secondBar = Child<TestBar>(root);
            secondPanel = Child<PanelA>(root);
            secondPopup = Child<ClosableA>(root);
            other.m_panels.AddRange(new AUIPanel?[] { Child<PanelA>(root), secondPanel });
            other.m_popups.AddRange(new AUIPopup?[] { Child<ClosableA>(root), secondPopup });
            // The null between the two bars checks that an empty slot is passed over and that the
            // duplicate after it is still found.
            other.m_topCanvases.AddRange(new AUITopCanvas?[] { bar, null, secondBar });
        }
        s.host.RunFrame();

        foreach (var (kind, name) in new[] { ("panel", "PanelA"), ("popup", "ClosableA"), ("topCanvas", "TestBar") })
            Assert.Contains("TestUIManager - Already have " + kind + " [" + name + "]; the second one is not registered.", s.lines);
        // A registered screen has its manager set. The duplicates keep a null UIManager, which is
        // how the asserts below tell them apart.
        Assert.NotNull(bar.UIManager);
        Assert.Same(bar.UIManager!.GetTopCanvas<TestBar>(), bar);
        Assert.Null(secondBar.UIManager);
        Assert.Null(secondPanel.UIManager);
        Assert.Null(secondPopup.UIManager);
    }

    /// <summary>
    /// Adds a child object named after the class, so two children of one class share a name. The
    /// RectTransform goes on first and is already there when the screen component is added.
    /// </summary>
    static T Child<T>(Engine.Core.GameObject root) where T : Engine.Core.Behaviour, new()
    {
        var go = new Engine.Core.GameObject(typeof(T).Name, root.transform);
        go.AddComponent<Engine.UI.RectTransform>();
        return go.AddComponent<T>();
    }

    [Fact]
    public void A_panel_opened_for_all_time_shows_without_becoming_current_or_entering_the_history()
    {
        using var s = new UITestScene();
        s.ui.OpenPanel<PanelA>();
        // Unlike a plain open, this one leaves PanelA visible and current and records nothing, so
        // a back step has no entry for PanelB to undo.
        Assert.Same(s.panelB, s.ui.OpenPanelAllTime<PanelB>());
        Assert.True(s.panelB.gameObject.activeSelf);
        Assert.True(s.panelA.gameObject.activeSelf);
        Assert.Same(s.panelA, s.ui.currentPanel);
        Assert.Equal(0, s.ui.historyCount);
    }

    /// <summary>
    /// These classes satisfy the type limits of the manager's generic calls but are in no manager's
    /// lists, so the calls compile and the lookup fails.
    /// </summary>
    public sealed class UnregisteredPanel : AUIPanel { }
    public sealed class UnregisteredPopup : AClosablePopup { }
    public sealed class UnregisteredBar : AUITopCanvas { }

    [Theory]
    [InlineData("OpenPanel", "TestUIManager - Do not have panel [UnregisteredPanel].")]
    [InlineData("ClosePanel", "TestUIManager - Do not have panel [UnregisteredPanel].")]
    [InlineData("OpenPanelAllTime", "TestUIManager - Do not have panel [UnregisteredPanel].")]
    [InlineData("GetPanel", "TestUIManager - Do not have panel [UnregisteredPanel].")]
    [InlineData("OpenPopup", "TestUIManager - Do not have popup [UnregisteredPopup].")]
    [InlineData("ClosePopup", "TestUIManager - Do not have popup [UnregisteredPopup].")]
    [InlineData("GetPopup", "TestUIManager - Do not have popup [UnregisteredPopup].")]
    [InlineData("ShowTopCanvas", "TestUIManager - Do not have topCanvas [UnregisteredBar].")]
    [InlineData("HideTopCanvas", "TestUIManager - Do not have topCanvas [UnregisteredBar].")]
    public void Asking_for_an_unregistered_class_logs_the_message_and_changes_nothing(string operation, string message)
    {
        using var s = new UITestScene();
        // An open panel gives "changes nothing" something to be measured against: if OpenPanel
        // pushed history before its lookup, the count would be 1.
        s.ui.OpenPanel<PanelA>();
        object? result = operation switch
        {
            "OpenPanel" => s.ui.OpenPanel<UnregisteredPanel>(),
            "ClosePanel" => Run(() => s.ui.ClosePanel<UnregisteredPanel>()),
            "OpenPanelAllTime" => s.ui.OpenPanelAllTime<UnregisteredPanel>(),
            "GetPanel" => s.ui.GetPanel<UnregisteredPanel>(),
            "OpenPopup" => s.ui.OpenPopup<UnregisteredPopup>(),
            "ClosePopup" => Run(() => s.ui.ClosePopup<UnregisteredPopup>()),
            "GetPopup" => s.ui.GetPopup<UnregisteredPopup>(),
            "ShowTopCanvas" => s.ui.ShowTopCanvas<UnregisteredBar>(),
            _ => Run(() => s.ui.HideTopCanvas<UnregisteredBar>()),
        };

        Assert.Null(result);
        Assert.Contains(message, s.lines);
        Assert.Same(s.panelA, s.ui.currentPanel);
        Assert.Equal(0, s.ui.historyCount);
    }

    /// <summary>
    /// Lets a call with no result to check stand in the switch above. For these operations the null
    /// says only that the call returned without throwing.
    /// </summary>
    static object? Run(Action a) { a(); return null; }

    [Fact]
    public void The_history_stack_pops_and_peeks_nothing_when_empty_and_removes_from_the_bottom()
    {
        // The last element is the top of the stack. Remove takes the match nearest the bottom, so
        // [a, b, a] becomes [b, a] and the "a" on top is still the next to pop.
        var stack = new AUIManager.Stack<string>(new[] { "a", "b", "a" });
        stack.Remove("a");
        Assert.Equal(new[] { "b", "a" }, stack);
        Assert.Equal("a", stack.Pop());
        Assert.Equal("b", stack.Peek());
        stack.Clear();
        // An empty stack answers null, where the Stack class of .NET would throw.
        Assert.Null(stack.Pop());
        Assert.Null(stack.Peek());
    }
}
