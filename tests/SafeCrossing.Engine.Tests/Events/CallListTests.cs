/*
 * Invokes a call list whose calls are bound in a scene file and checks order, arguments and
 * failures. LoadPanel writes the scene and a text file to temporary content, loads the scene and
 * returns the list held by the button's Kinds component. Probe components note each call they
 * receive in Calls, which the tests read back through Get. Listeners added from code join the same
 * list and are checked against the bound calls.
 */
using SafeCrossing.Engine.Events;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Tests.Scenes;

namespace SafeCrossing.Engine.Tests.Events;

public class CallListTests
{
    /// <summary>
    /// "Name#Type" picks a component on an object, and an interface such as IProbe works as the
    /// type; a bare name means the object itself. The targets are listed after the button, so
    /// binding cannot rely on them existing when the button is read.
    /// </summary>
    private const string Panel = """
        { "objects": [
            { "name": "Button", "components": [ { "type": "Kinds", "OnDone": [
                { "target": "Target#Probe", "method": "Ping" },
                { "target": "Target#Probe", "method": "Say", "argument": "hi" },
                { "target": "Target#Probe", "method": "Say" },
                { "target": "Target#Probe", "method": "Count", "argument": 3 },
                { "target": "Target#Probe", "method": "Scale", "argument": 0.5 },
                { "target": "Target#Probe", "method": "Toggle", "argument": true },
                { "target": "Target#Probe", "method": "Fail" },
                { "target": "Target#Probe", "method": "Point", "argument": "Lamp" },
                { "target": "Target#Probe", "method": "Point", "argument": null },
                { "target": "Target#Probe", "method": "Feel", "argument": "Busy" },
                { "target": "Target#Probe", "method": "Read", "argument": "text/hello.txt" },
                { "target": "Lamp", "method": "SetActive", "argument": false },
                { "target": "Target#Kinds", "method": "Enabled", "argument": false },
                { "target": "Later#IProbe", "method": "Ping" },
            ] } ] },
            { "name": "Target", "components": [ { "type": "Probe" }, { "type": "Kinds" } ] },
            { "name": "Lamp" },
            { "name": "Later", "components": [ { "type": "Probe" } ] },
        ] }
        """;

    /// <summary>
    /// The caller takes over the temporary content and has to dispose it, which each test does with
    /// a using at its start.
    /// </summary>
    private static (GameEngine Engine, CallList Calls, TempContent Content) LoadPanel()
    {
        var content = new TempContent(("scenes/Panel.scene.json", Panel), ("text/hello.txt", "hello"));
        var engine = content.NewEngine();
        Assert.True(engine.Scenes.LoadSceneNow("Panel"));
        return (engine, engine.Scenes.ActiveScene.Find("Button")!.GetComponent<Kinds>()!.OnDone, content);
    }

    private static T Get<T>(GameEngine engine, string path) where T : Component => engine.Scenes.ActiveScene.Find(path)!.GetComponent<T>()!;

    [Fact]
    public void Bound_calls_run_in_order_with_their_constant_arguments_and_a_failing_call_does_not_stop_the_rest()
    {
        var (engine, calls, content) = LoadPanel();
        using var _ = content;
        using var log = LogCapture.Start();

        calls.Invoke();

        // Eleven calls go to this probe and ten leave an entry, since Fail throws. "Lamp" arrives
        // as the object, null as none, and the path as the text of that file.
        Assert.Equal(
            ["Ping", "Say hi", "Say", "Count 3", "Scale 0.5", "Toggle True", "Point Lamp", "Point none", "Feel Busy", "Read hello"],
            Get<Probe>(engine, "Target").Calls);
        Assert.Equal("The call Fail of Probe on 'Target' failed: InvalidOperationException: probe failed on purpose", Assert.Single(log.Errors).Message);
        Assert.False(engine.Scenes.ActiveScene.Find("Lamp")!.ActiveSelf);
        // Enabled is a property, so a bound call can set a value as well as run a method.
        Assert.False(Get<Kinds>(engine, "Target").Enabled);
        Assert.Equal(["Ping"], Get<Probe>(engine, "Later").Calls);
    }

    [Fact]
    public void Calls_on_destroyed_targets_are_skipped()
    {
        var (engine, calls, content) = LoadPanel();
        using var _ = content;
        var later = Get<Probe>(engine, "Later");
        engine.Scenes.ActiveScene.Find("Target")!.Destroy();
        // Lets the destruction take effect before the list is invoked. The log is opened only
        // afterwards, so it holds just what Invoke writes.
        engine.Step(1f / 60);
        using var log = LogCapture.Start();

        calls.Invoke();

        // With Target gone, 12 of the 14 calls have nothing to act on and are passed over without
        // an error; the lamp's and Later's still run.
        Assert.Empty(log.Errors);
        Assert.False(engine.Scenes.ActiveScene.Find("Lamp")!.ActiveSelf);
        Assert.Equal(["Ping"], later.Calls);
    }

    [Fact]
    public void Listeners_added_by_code_run_after_the_bound_calls_in_the_order_added()
    {
        var (engine, calls, content) = LoadPanel();
        using var _ = content;
        var order = new List<string>();
        var later = Get<Probe>(engine, "Later");
        // A named function, because Remove needs a delegate equal to the one added, and a lambda
        // written out again would not be equal. It notes how many bound calls had reached Later by
        // then.
        void Second() => order.Add($"second after {later.Calls.Count} bound");
        calls.Add(() => order.Add("first"));
        calls.Add(() => throw new InvalidOperationException("listener broke"));
        calls.Add(Second);
        calls.Add(() => order.Add("third"));
        using var log = LogCapture.Start();

        calls.Invoke();
        Assert.True(calls.Remove(Second));
        calls.RemoveAllListeners();
        // Only the bound calls are left: Later gets its second Ping, while order keeps its three
        // entries.
        calls.Invoke();

        Assert.Equal(["first", "second after 1 bound", "third"], order);
        // Looks among all messages, since the bound Fail call logs its own error on each Invoke.
        Assert.Contains("A listener of a call list failed: InvalidOperationException: listener broke", log.Messages);
        Assert.Equal(["Ping", "Ping"], later.Calls);
        Assert.Equal((14, 0), (calls.BoundCallCount, calls.ListenerCount));
    }
}
