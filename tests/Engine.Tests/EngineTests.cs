/*
 * Checks the engine's object tree, component hooks, fixed steps, timed calls, routines, screens,
 * input and tweens by building small trees and moving time by hand. xUnit makes a new instance of
 * the class for each test case, so each case begins with its own engine in _game and ends it in
 * Dispose. Tests call E.Tick for a single frame of a chosen length, or _game.Advance to cover a
 * longer span. The nested components record the hooks they receive, or change the tree from inside
 * a hook, and the tests then compare those records with an exact expected order.
 */
using System.Collections;
using System.Numerics;

public class EngineTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private GameEngine E => _game.Engine;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Events holds the hooks in the order they came. Fixed steps are counted apart from it,
    /// because tests compare the whole list and a tick may add several steps.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Events { get; } = new();
        public int FixedSteps { get; set; }
        public float FixedTotal { get; set; }
        protected override void OnCreate() => Events.Add("create");
        protected override void OnShown() => Events.Add("shown");
        protected override void OnStart() => Events.Add("start");
        protected override void OnHidden() => Events.Add("hidden");
        protected override void OnDestroy() => Events.Add("destroy");
        protected override void OnFixedStep(float step) { FixedSteps++; FixedTotal += step; }
    }

    /// <summary>
    /// Keeps the answer of KeepInstance: true for the first of its type in an engine, false for a
    /// later one, whose object is then destroyed.
    /// </summary>
    private sealed class Kept : Component
    {
        public bool Kept_ { get; set; }
        protected override void OnCreate() => Kept_ = KeepInstance<Kept>();
    }

    [Fact]
    public void FixedStepsAddUpToGameTime()
    {
        var p = E.CreateRoot("r").Add<Probe>();
        // A frame of 1/60 s is shorter than a fixed step of 0.02 s, so the remainder has to carry
        // over between frames. One step per frame would give 60, and dropping the remainder would
        // give none.
        for (var i = 0; i < 60; i++) E.Tick(1.0 / 60);
        Assert.Equal(50, p.FixedSteps);
        Assert.Equal(1.0, E.Time, 6);
        Assert.Equal(1.0f, p.FixedTotal, 4);
    }

    [Fact]
    public void MovingToLastPutsAChildAfterItsSiblingsAndKeepsWhereItIs()
    {
        var root = E.CreateRoot("r");
        var a = root.AddChild("a", 5, 6);
        var b = root.AddChild("b");
        a.MoveToLast();
        Assert.Equal([b, a], root.Children);
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), a.Position);
        // A child that is already last stays where it is, so repeating the call is harmless to the
        // order.
        a.MoveToLast();
        Assert.Equal([b, a], root.Children);
    }

    [Fact]
    public void MovingARootToLastPutsItAfterTheRootsOfItsLayerAndBeforeHigherLayers()
    {
        var first = E.CreateRoot("first");
        var second = E.CreateRoot("second");
        var top = E.CreateRoot("top", layer: 1);
        // The root passes second but stops before top, since a root of layer 1 has to stay behind
        // the default layer in the list.
        first.MoveToLast();
        Assert.Equal([second, first, top], E.Roots);
        Assert.Equal([second, first, top], E.RootsInDrawOrder());
        top.MoveToLast();
        Assert.Equal([second, first, top], E.Roots);
    }

    [Fact]
    public void HooksComeInOrderAndHidingAParentHidesTheSubtree()
    {
        var root = E.CreateRoot("r");
        var child = root.AddChild("c");
        var p = child.Add<Probe>();
        // Start waits for the first tick, while create and shown come as soon as the component is
        // added to a shown object. Without this tick the expected list would have no start before
        // hidden.
        E.Tick(0.01);
        root.Hide();
        Assert.False(child.IsShown);
        // ShownSelf is the object's own flag and survives a parent's hiding; IsShown also depends
        // on the parents.
        Assert.True(child.ShownSelf);
        root.Show();
        root.Destroy();
        // Showing again brings no second start, and destroying a shown object sends hidden before
        // destroy.
        Assert.Equal(new[] { "create", "shown", "start", "hidden", "shown", "hidden", "destroy" }, p.Events);
        Assert.Null(E.FindObject("c"));
    }

    [Fact]
    public void AChildHiddenByItsOwnFlagStaysInactiveWhileItsParentComesAndGoes()
    {
        var root = E.CreateRoot("r");
        var hidden = root.AddChild("h");
        var deep = hidden.AddChild("d").Add<Probe>();
        hidden.Hide();
        E.Tick(0.01);
        // Drops the hooks from the setup, so the empty check below covers just the parent's hide
        // and show.
        deep.Events.Clear();
        root.Hide();
        root.Show();
        Assert.Empty(deep.Events);
        Assert.False(deep.IsActive);
        hidden.Show();
        root.Hide();
        // No start appears here: the component was hidden before the first tick, and no tick runs
        // while it is shown again.
        Assert.Equal(new[] { "shown", "hidden" }, deep.Events);
    }

    [Fact]
    public void ComponentsStepInTheOrderTheyLastBecameActiveAfterManyComeAndGo()
    {
        var order = new List<int>();
        var objects = Enumerable.Range(0, 200).Select(i => E.CreateRoot("o" + i)).ToArray();
        for (var i = 0; i < objects.Length; i++)
        {
            var n = i;
            objects[i].Add<Stepper>().Step = () => order.Add(n);
        }
        for (var i = 0; i < objects.Length; i += 2) objects[i].Hide(); // holes in the active list
        // Runs 198, 194, ... 2, so the objects with i % 4 == 2 come back in falling order and the
        // multiples of 4 stay hidden.
        for (var i = objects.Length - 2; i >= 0; i -= 4) objects[i].Show();
        // One fixed step exactly, so each active component adds its number once.
        E.Tick(0.02);
        // Odd objects never left and keep their places: 1, 3, ... 199. The reshown ones queue
        // behind them as 198, 194, ... 2, which shows that coming back means joining at the end
        // and not refilling the old hole.
        var expected = Enumerable.Range(0, 200).Where(i => i % 2 == 1)
            .Concat(Enumerable.Range(0, 200).Where(i => i % 4 == 2).Reverse());
        Assert.Equal(expected, order);
    }

    [Fact]
    public void AStepThatShowsOrHidesOthersChangesOnlyTheStepsAfterIt()
    {
        var order = new List<string>();
        var late = E.CreateRoot("late");
        late.Hide();
        late.Add<Stepper>().Step = () => order.Add("late");
        var first = E.CreateRoot("first");
        var doomed = E.CreateRoot("doomed");
        // Runs before doomed in the step order, so hiding doomed takes effect within the same
        // step, while late, newly shown, has to wait for the next one.
        first.Add<Stepper>().Step = () =>
        {
            order.Add("first");
            late.Show();
            doomed.Hide();
        };
        doomed.Add<Stepper>().Step = () => order.Add("doomed");
        // Gives two whole steps in one tick. The first runs only "first"; the second runs "first"
        // and then "late". The half step left over runs nothing.
        E.Tick(GameEngine.FixedStep * 2.5);
        Assert.Equal(["first", "first", "late"], order);
    }

    // Show and hide hooks only: the loop has nothing to call on it.
    private sealed class Quiet : Component
    {
        public List<string> Events { get; } = new();
        protected override void OnShown() => Events.Add("shown");
        protected override void OnHidden() => Events.Add("hidden");
        protected override void OnDestroy() => Events.Add("destroy");
    }

    /// <summary>
    /// Holds the step hook for a derived type that overrides nothing itself. An engine that looked
    /// for the hook only on the concrete type would leave such a component out of the loop.
    /// </summary>
    private abstract class CountingStepper : Component
    {
        public int Steps { get; private set; }
        protected override void OnFixedStep(float step) => Steps++;
    }

    // Its step hook comes from its base.
    private sealed class InheritedStepper : CountingStepper;

    [Fact]
    public void ComponentsWithoutStepHooksComeAndGoAsOthersAndThoseWithOneStillStepInOrder()
    {
        var order = new List<string>();
        var panel = E.CreateRoot("panel");
        var quiet = panel.AddChild("quiet").Add<Quiet>();
        panel.AddChild("a").Add<Stepper>().Step = () => order.Add("a");
        var inherited = panel.AddChild("inherited").Add<InheritedStepper>();
        var gone = panel.AddChild("gone").Add<Quiet>();
        panel.AddChild("b").Add<Stepper>().Step = () => order.Add("b");
        panel.Hide();
        panel.Show();
        Assert.True(quiet.IsActive);
        // Removes a component without a step hook from between two that have one, before the tick;
        // a and b must still both run, in order.
        gone.Owner.Destroy();
        // One and a half steps run exactly one, hence the single count for inherited.
        E.Tick(GameEngine.FixedStep * 1.5);
        Assert.Equal(["a", "b"], order);
        Assert.Equal(1, inherited.Steps);
        Assert.Equal(["shown", "hidden", "shown"], quiet.Events);
        Assert.Equal(["shown", "hidden", "shown", "hidden", "destroy"], gone.Events);
        panel.Hide();
        Assert.False(quiet.IsActive);
        Assert.Equal(["shown", "hidden", "shown", "hidden"], quiet.Events);
    }

    /// <summary>
    /// Step can be set after the component is added, as it is read at each fixed step; while it is
    /// null the step does nothing.
    /// </summary>
    private sealed class Stepper : Component
    {
        public Action? Step { get; set; }
        protected override void OnFixedStep(float step) => Step?.Invoke();
    }

    [Fact]
    public void TimedCallAndRoutineWaitFireAtTheirTime()
    {
        var c = E.CreateRoot("r").Add<Probe>();
        double? calledAt = null, resumedAt = null;
        c.CallAfter(2f, () => calledAt = E.Time);
        IEnumerator Body()
        {
            yield return Wait.Seconds(1.5f);
            resumedAt = E.Time;
        }
        c.StartRoutine(Body());
        // With frames of 0.1 s the checks fall at 1.4, 1.6 and 2.1 s: before both, between the
        // routine's 1.5 and the call's 2.0, and after both. The recorded times show that each
        // fired on the frame that reached its time, not at the end of the advance.
        _game.FrameSeconds = 0.1;
        _game.Advance(1.4);
        Assert.Null(resumedAt);
        _game.Advance(0.2);
        Assert.Equal(1.5, resumedAt!.Value, 6);
        Assert.Null(calledAt);
        _game.Advance(0.5);
        Assert.Equal(2.0, calledAt!.Value, 6);
    }

    [Fact]
    public void RoutinesStopWhenHiddenButTimedCallsDoNot()
    {
        var root = E.CreateRoot("r");
        var c = root.Add<Probe>();
        var resumed = false;
        var called = false;
        IEnumerator Body() { yield return Wait.Seconds(1); resumed = true; }
        c.StartRoutine(Body());
        c.CallAfter(1, () => called = true);
        // Both are due at 1 s and the object is hidden before any time passes, so the 2 s below
        // would be enough for either one.
        root.Hide();
        _game.Advance(2);
        Assert.False(resumed);
        Assert.True(called);
    }

    [Fact]
    public void NullYieldResumesOnTheNextFrameNotTheSame()
    {
        var c = E.CreateRoot("r").Add<Probe>();
        var steps = 0;
        IEnumerator Body() { steps++; yield return null; steps++; yield return null; steps++; }
        c.StartRoutine(Body());
        // StartRoutine runs the body up to its first yield at once, before any tick.
        Assert.Equal(1, steps);
        // A tick of zero length still counts as a frame, so a null yield waits for a frame and not
        // for time to pass.
        E.Tick(0);
        Assert.Equal(2, steps);
        E.Tick(0);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void AYieldedIteratorRunsToItsEndBeforeTheOneThatYieldedItGoesOn()
    {
        var c = E.CreateRoot("r").Add<Probe>();
        var steps = new List<string>();
        IEnumerator Inner(string name) { steps.Add(name + "1"); yield return null; steps.Add(name + "2"); }
        IEnumerator Middle() { yield return Inner("a"); steps.Add("m"); yield return Inner("b"); }
        IEnumerator Body() { yield return Middle(); steps.Add("end"); }
        var routine = c.StartRoutine(Body());
        // Starting goes down through Middle and Inner to the first null yield without waiting for
        // a frame.
        Assert.Equal(["a1"], steps);
        E.Tick(0);
        // One frame finishes Inner("a"), goes on in Middle and enters Inner("b") up to its null.
        // Returning from a nested iterator or entering the next costs no extra frame.
        Assert.Equal(["a1", "a2", "m", "b1"], steps);
        E.Tick(0);
        Assert.Equal(["a1", "a2", "m", "b1", "b2", "end"], steps);
        Assert.True(routine.Finished);
    }

    [Fact]
    public void SurvivingObjectOutlivesAScreenLoadAndOthersDoNot()
    {
        E.Screens.Register("a", e => Ui.Canvas(e, "A"));
        E.Screens.Register("b", e => Ui.Canvas(e, "B"));
        E.LoadScreen("a");
        var keep = E.CreateRoot("Keep");
        keep.SurvivesScreenLoads = true;
        // The change of screen waits for the next tick, so A can still be found right after the
        // call.
        E.LoadScreenInBackground("b");
        Assert.NotNull(E.FindObject("A"));
        E.Tick(0);
        Assert.Null(E.FindObject("A"));
        Assert.NotNull(E.FindObject("B"));
        Assert.Same(keep, E.FindObject("Keep"));
        Assert.Equal("b", E.CurrentScreen);
    }

    [Fact]
    public void ADuplicateKeptInstanceDestroysItsOwnObject()
    {
        var first = E.CreateRoot("one").Add<Kept>();
        var secondObject = E.CreateRoot("two");
        var second = secondObject.Add<Kept>();
        Assert.True(first.Kept_);
        Assert.False(second.Kept_);
        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, E.GetInstance<Kept>());
        // Keeping an instance also marks its object to outlive screen loads, which the component
        // never sets itself.
        Assert.True(E.FindObject("one")!.SurvivesScreenLoads);
        first.Owner.Destroy();
        // Destroying the kept object empties the engine's slot for that type.
        Assert.Null(E.GetInstance<Kept>());
    }

    [Fact]
    public void FindsByNamePathAndWorldPositionsFollowParents()
    {
        var root = E.CreateRoot("Seat");
        root.LocalPosition = new Vector3(100, 100, 0);
        root.LocalScale = new Vector2(2, 2);
        var name = root.AddChild("Base", 10, 0).AddChild("NameBg").AddChild("Name", 5, 5);
        Assert.Same(name, root.Find("Base/NameBg/Name"));
        Assert.Null(root.Find("Base/Missing/Name"));
        // The root's scale applies to the sum of the offsets below it: x is 100 + 2 * (10 + 5) =
        // 130 and y is 100 + 2 * 5 = 110.
        Assert.Equal(new Vector3(130, 110, 0), name.Position);
        name.Position = new Vector3(100, 100, 0);
        // Setting the world position works back to a local one: the point is the root's own
        // origin, so the name must undo the 10 of Base, giving x = -10.
        Assert.Equal(new Vector3(-10, 0, 0), name.LocalPosition);
    }

    [Fact]
    public void WorldPositionsFollowRotatedAndScaledParentsBothWays()
    {
        var root = E.CreateRoot("Table");
        root.LocalPosition = new Vector3(100, 100, 1);
        root.LocalScale = new Vector2(2, 2);
        root.Rotation = 90;
        var seat = root.AddChild("Seat", 10, 0);
        seat.LocalScale = new Vector2(0.5f, 0.5f);
        var coin = seat.AddChild("Coin", 4, 0);
        // The seat's offset (10, 0) doubles to (20, 0), and the turn by 90 degrees makes it (0,
        // 20), so the seat is at (100, 120). The coin's 4 is halved by the seat to 2, giving 12
        // along the root's axis, doubled to 24, so y is 124.
        Assert.Equal(100, seat.Position.X, 3);
        Assert.Equal(120, seat.Position.Y, 3);
        Assert.Equal(100, coin.Position.X, 3);
        Assert.Equal(124, coin.Position.Y, 3);
        Assert.Equal(1, coin.Position.Z);
        Assert.Equal(90, coin.WorldRotation);
        Assert.Equal(Vector2.One, coin.WorldScale);
        coin.Position = new Vector3(80, 120, 1);
        // The way back: (80, 120) is (-20, 20) from the root, (20, 20) once turned back and (10,
        // 10) after halving. Less the seat's (10, 0) that is (0, 10), and dividing by the seat's
        // 0.5 gives (0, 20).
        Assert.Equal(0, coin.LocalPosition.X, 3);
        Assert.Equal(20, coin.LocalPosition.Y, 3);
        Assert.Equal(80, coin.Position.X, 3);
        Assert.Equal(120, coin.Position.Y, 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(33f, 0.7f)]
    [InlineData(90f, 3f)]
    public void PlaceAtGivesTheSameFiguresAsSettingThenReadingThePosition(float rotation, float scale)
    {
        var root = E.CreateRoot("Table");
        root.LocalPosition = new Vector3(101.3f, 97.1f, 1);
        // Different scales on x and y make a mix-up of the two axes show.
        root.LocalScale = new Vector2(scale, scale * 1.3f);
        root.Rotation = rotation;
        var seat = root.AddChild("Seat", 10.7f, -3.1f);
        var a = seat.AddChild("A", 0, 0);
        var b = seat.AddChild("B", 0, 0);
        var world = new Vector3(77.77f, 131.9f, 2);
        a.Position = world;
        var read = a.Position;
        // Compared without a tolerance: PlaceAt must return what a read of Position would give,
        // including any rounding from the trip through the parents, and not simply the argument.
        Assert.Equal(read, b.PlaceAt(world));
        Assert.Equal(a.LocalPosition, b.LocalPosition);
        // A root has no parent to convert through, so here the argument itself comes back
        // unchanged.
        Assert.Equal(world, root.PlaceAt(world));
    }

    // Hides and moves other objects from its show hook, as pop-ups and seats do.
    private sealed class Meddler : Component
    {
        public ScreenObject? HideOnShow { get; set; }
        public ScreenObject? MoveOnShow { get; set; }
        public ScreenObject? MoveTo { get; set; }
        protected override void OnShown()
        {
            HideOnShow?.Hide();
            if (MoveOnShow is not null && MoveTo is not null) MoveOnShow.SetParent(MoveTo);
        }
    }

    [Fact]
    public void HooksThatHideOrMoveObjectsMidWalkLeaveEveryComponentAsItsObjectIsShown()
    {
        var root = E.CreateRoot("r");
        var panel = root.AddChild("panel");
        var first = panel.AddChild("first");
        var second = panel.AddChild("second");
        var third = panel.AddChild("third");
        var outside = E.CreateRoot("outside");
        outside.Hide();
        var probes = new[] { first, second, third, second.AddChild("deep"), outside }.Select(o => o.Add<Probe>()).ToArray();
        first.Add<Meddler>(m => { m.HideOnShow = second; m.MoveOnShow = third; m.MoveTo = outside; });
        panel.Hide();
        E.Tick(0.01);
        panel.Show();
        // The rule under test: a component is active exactly when its object is shown, whatever
        // hooks changed during the walk.
        foreach (var p in probes) Assert.Equal(p.Owner.IsShown, p.IsActive);
        Assert.True(probes[0].IsActive);
        // The second is hidden by its own flag and the third now sits under the hidden outside, so
        // neither is active although panel is shown.
        Assert.False(probes[1].IsActive);
        Assert.False(probes[2].IsActive);
        outside.Show();
        Assert.True(probes[2].IsActive);
        // The third no longer belongs to panel, so this must leave it active; the loop below
        // compares it with its own object again.
        panel.Hide();
        foreach (var p in probes) Assert.Equal(p.Owner.IsShown, p.IsActive);
    }

    // Adds a component to its own object and a child to its parent from its show hook, as tables and seats do.
    private sealed class Grower : Component
    {
        public List<Probe> Grown { get; } = new();
        protected override void OnShown()
        {
            Grown.Add(Owner.Add<Probe>());
            // Needs an owner with a parent, so a Grower must not sit on a root object.
            Grown.Add(Owner.Parent!.AddChild("grown").Add<Probe>());
        }
    }

    [Fact]
    public void HooksThatAddComponentsAndChildrenMidWalkLeaveEveryComponentShownOnce()
    {
        var panel = E.CreateRoot("panel");
        // Hidden first, so that adding the components below gives only create and their shown
        // hooks come from the one walk that panel.Show starts.
        panel.Hide();
        var first = panel.AddChild("first");
        var before = first.Add<Probe>();
        var grower = first.Add<Grower>();
        var after = first.Add<Probe>();
        var sibling = panel.AddChild("sibling").Add<Probe>();
        panel.Show();
        // One shown each: a component standing after the grower, or a sibling further on, must be
        // neither skipped nor visited twice when the lists grow during the walk.
        Assert.All(new[] { before, after, sibling }, p => Assert.Equal(["create", "shown"], p.Events));
        Assert.Equal(2, grower.Grown.Count);
        Assert.All(grower.Grown, p => Assert.Equal(["create", "shown"], p.Events));
        panel.Hide();
        Assert.All(panel.GetAllInChildren<Component>(), c => Assert.False(c.IsActive));
    }

    // Gives its own object a child from its show hook, once.
    private sealed class Nester : Component
    {
        public Probe? Nested { get; private set; }
        /// <summary>
        /// Later shows find Nested already set and add nothing, so the test can hide and show the
        /// panel again with the same child.
        /// </summary>
        protected override void OnShown() => Nested ??= Owner.AddChild("nested").Add<Probe>();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AChildlessObjectWhoseHookGivesItAChildLeavesTheChildShownOnce(int siblings)
    {
        var panel = E.CreateRoot("panel");
        panel.Hide();
        var nester = panel.AddChild("leaf").Add<Nester>();
        // The count includes the nester itself: 1 leaves it the panel's only child and others
        // empty, 3 adds two probes behind it.
        var others = Enumerable.Range(1, siblings - 1).Select(i => panel.AddChild("other" + i).Add<Probe>()).ToArray();
        panel.Show();
        Assert.NotNull(nester.Nested);
        Assert.Equal(["create", "shown"], nester.Nested!.Events);
        Assert.All(others, p => Assert.Equal(["create", "shown"], p.Events));
        panel.Hide();
        Assert.Equal(["create", "shown", "hidden"], nester.Nested.Events);
        // Sets the child's own flag while the panel is hidden, so the next show must reach the
        // nester and leave its child out.
        nester.Nested.Owner.Hide();
        panel.Show();
        Assert.True(nester.IsActive);
        Assert.False(nester.Nested.IsActive);
    }

    [Fact]
    public void PointerReachesOnlyTheTopmostShownInteractableButton()
    {
        var canvas = Ui.Canvas(E, "C");
        var clicks = new List<string>();
        var under = Ui.Button(canvas, "Under", 0, 0, 200, 100, "u", () => clicks.Add("under"));
        var over = Ui.Button(canvas, "Over", 0, 0, 100, 50, "o", () => clicks.Add("over"));
        Assert.True(E.Input.Click(over.Get<Button>()!));
        over.Get<Button>()!.Interactable = false;
        // Both buttons are centred on this point. The disabled one on top still stops the pointer,
        // so nothing is added to clicks; hiding it is what lets the next click through.
        E.Input.Click(new Vector2(640, 360));
        over.Hide();
        E.Input.Click(new Vector2(640, 360));
        var cover = Ui.Panel(canvas, "Cover", 0, 0, 400, 400, Rgba.Black);
        // A plain panel has no click action of its own but covers the button, so the click does
        // not reach it.
        Assert.False(E.Input.Click(under.Get<Button>()!));
        cover.Destroy();
        // 90 to the right of the centre is still inside Under, whose half width is 100.
        E.Input.Click(new Vector2(640 + 90, 360));
        Assert.Equal(new[] { "over", "under", "under" }, clicks);
    }

    [Fact]
    public void KeysReachTheFocusedInputAndTabMovesFocus()
    {
        var canvas = Ui.Canvas(E, "C");
        var user = Ui.Input(canvas, "User", 0, -50, 300, 40, "name").Get<TextInput>()!;
        var pass = Ui.Input(canvas, "Pass", 0, 50, 300, 40, "password", masked: true).Get<TextInput>()!;
        var submitted = new List<string>();
        pass.OnSubmit(t => submitted.Add(t));
        E.Input.Click(new Vector2(640, 310));
        // The control character is dropped. If it were kept, the backspace would remove only the c
        // and the text would not equal "ab".
        E.Input.TypeText("ab\u0007c");
        E.Input.Press(Key.Backspace);
        E.Input.Press(Key.Tab);
        E.Input.TypeText("secret");
        E.Input.Press(Key.Enter);
        Assert.Equal("ab", user.Text);
        // Only the display is masked, with one dot per character; the submit handler receives the
        // real text.
        Assert.Equal("••••••", pass.DisplayText);
        Assert.Equal(new[] { "secret" }, submitted);
    }

    [Fact]
    public void TweenEasesOutAndEndsExactlyOnTheTarget()
    {
        var o = E.CreateRoot("Coin");
        var arrived = 0;
        E.Tweens.MoveTo(o, new Vector3(100, 0, 0), 0.5f, () => arrived++);
        _game.FrameSeconds = 0.05;
        _game.Advance(0.05);
        // 0.05 s of 0.5 s is a tenth of the way, and an exponential ease-out gives 1 - 2^(-10 *
        // 0.1) = 0.5, so the coin is already at 50.
        Assert.Equal(100 * (1 - MathF.Pow(2, -1)), o.Position.X, 3);
        _game.Advance(0.5);
        // The curve alone would end at 1 - 2^-10, about 99.9, so the last frame has to set the
        // target itself. The total of 0.55 s also runs past the end, and the callback must still
        // come once.
        Assert.Equal(new Vector3(100, 0, 0), o.Position);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void PerEngineInstancesKeepTwoClientsApart()
    {
        using var other = new HeadlessGame();
        // Same type and same object name in two engines: a slot shared across the process would
        // treat the second as a duplicate and destroy it.
        var mine = E.CreateRoot("k").Add<Kept>();
        var theirs = other.Engine.CreateRoot("k").Add<Kept>();
        Assert.True(mine.Kept_);
        Assert.True(theirs.Kept_);
        Assert.Same(theirs, other.Engine.GetInstance<Kept>());
        _game.Engine.Tick(0);
        Assert.Same(mine, E.GetInstance<Kept>());
    }

    private sealed class Faulty : Component
    {
        public int Frames { get; set; }
        protected override void OnFrame(float delta)
        {
            // Counted before the throw, so frames that fail are counted too.
            Frames++;
            throw new InvalidOperationException("bad message");
        }
    }

    [Fact]
    public void CaughtFaultsAreLoggedAndTheLoopGoesOn()
    {
        var faulty = E.CreateRoot("f").Add<Faulty>();
        var after = 0;
        faulty.CallAfter(0, () => throw new FormatException("bad number"));
        E.CreateRoot("g").Add<Probe>().CallAfter(0, () => after++);
        // With CatchFaults off the exception leaves Tick. It is the frame hook's exception and not
        // the FormatException, so the timed calls are still pending at this point.
        Assert.Throws<InvalidOperationException>(() => E.Tick(0.02));
        E.CatchFaults = true;
        E.Tick(0.02);
        E.Tick(0.02);
        Assert.Equal(3, faulty.Frames);
        Assert.Equal(1, after);
        // The two ticks with CatchFaults on give two frame faults and one from the timed call,
        // which makes three.
        Assert.True(E.FaultCount >= 3);
        Assert.True(_game.Log.Contains("Fault in Faulty on f: InvalidOperationException: bad message"));
        Assert.True(_game.Log.Contains("FormatException: bad number"));
    }
}
