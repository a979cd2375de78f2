using Slingjet.Engine;
using Slingjet.Game.Dialog;
using Slingjet.Game.Menus;
using Slingjet.Game.Tests.Flow;
using static Slingjet.Game.Tests.Flow.FlowScenes;
using Line = Slingjet.Game.Dialog.Dialog;

namespace Slingjet.Game.Tests.Dialog;

/// <summary>
/// A level of the flow world with the game's own canvas, player and pause menu, and a record of the dialog events
/// in the order they were raised ("start", "line:TEXT", "end").
/// </summary>
internal sealed class DialogLevel : IDisposable
{
    public readonly FlowWorld World = new();
    public readonly List<string> Events = new();

    public DialogLevel(Action<GameRuntime>? extra = null, int? savedCheckpoint = null)
    {
        World.Define("L1", rt => Level(rt, withGameManager: true, extra: extra));
        World.Define("Plain", rt => GameManagerTemplate.AddGameManager(rt));
        World.Load(FlowWorld.Plain);
        World.Progress.SetIntroPlayed();
        if (savedCheckpoint is int id)
            World.Progress.GetLevel("L1")!.latestCheckpoint = new Slingjet.Game.Progression.MinifiedCheckpoint { id = id };
        World.Load(FlowWorld.L1);
        World.Step();
        Manager.OnStartDialog.Subscribe(() => Events.Add("start"));
        Manager.OnNewDialog.Subscribe(d => Events.Add("line:" + d.Text));
        Manager.OnEndDialog.Subscribe(() => Events.Add("end"));
    }

    public GameRuntime Runtime => World.Runtime;
    public DialogManager Manager => Runtime.FindFirst<DialogManager>(includeInactive: true)!;
    public DialogUIManager Box => Runtime.FindFirst<DialogUIManager>(includeInactive: true)!;
    public CanvasManager Canvas => Runtime.FindFirst<CanvasManager>(includeInactive: true)!;
    public PauseMenu Pause => Runtime.FindFirst<PauseMenu>(includeInactive: true)!;
    public bool NextShown => Canvas.NextButtonShown;
    public float BoxAlpha => Box.dialogGroup!.Alpha;

    public Conversation Make(string id, bool tutorial = false, params string[] texts) => Make(Runtime, id, tutorial, texts);

    public static Conversation Make(GameRuntime runtime, string id, bool tutorial, params string[] texts)
    {
        var pilot = new DialogSpeaker("Wren", runtime.Assets.Sprite(DialogLibrary.PortraitSheet, "pilot"));
        var robot = new DialogSpeaker("Tik", runtime.Assets.Sprite(DialogLibrary.PortraitSheet, "robot"));
        var lines = new List<Line>();
        for (int i = 0; i < texts.Length; i++) lines.Add(new Line(i % 2 == 0 ? pilot : robot, texts[i]));
        return new Conversation(id, lines, tutorial);
    }

    /// <summary>Presses the next button as a player would: its click.</summary>
    public void PressNext() => Manager.button!.Click();

    /// <summary>A tap of the key: pressed in one frame, released in the next.</summary>
    public void PressKey(Key key)
    {
        Runtime.Input.TapKey(key);
        World.Step(2);
    }

    public void Dispose() => World.Dispose();
}
