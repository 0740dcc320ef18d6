using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Director;

namespace Kalvost.Game.Content;

/// <summary>
/// A level's cutscene pieces: the dialogue box (portrait, coloured name, the "Dialouge Text" line),
/// the skip button, the cutscene camera, the director controller and the switch between the
/// cutscene objects and the HUD. Cutscenes made here open on the cutscene side, say their lines
/// through the speaker calls and return to play at their end (a skip raises the rest at once).
/// </summary>
public sealed class CutsceneKit
{
    public required GameObject Box { get; init; }
    public required Text Line { get; init; }
    public required ChangingImage Speaker { get; init; }
    public required DirectorController Director { get; init; }
    public required RevertToGame Revert { get; init; }
    public required GameObject Camera { get; init; }
    public required GameObject SkipButton { get; init; }

    public static CutsceneKit Build(SceneBuildContext ctx, gamecontroller c, GameObject hud)
    {
        var w = ctx.World;
        var canvas = Ui.Canvas(w, "Cutscene Canvas", 20);
        var root = canvas.Transform;
        var box = w.CreateObject("DialogueBox", root);
        Ui.Panel(w, box.Transform, "Frame", new Color(0f, 0f, 0f, 0.72f), new Vector2(160, 520), new Vector2(960, 170));
        var portrait = w.CreateObject("Portrait", box.Transform).AddComponent<Image>();
        portrait.SetTopLeft(new Vector2(180, 535), new Vector2(140, 140));
        portrait.Color = Color.White;
        portrait.RaycastTarget = false;
        var name = Ui.Label(w, box.Transform, "SpeakerName", "", new Vector2(340, 532), new Vector2(600, 40), 28);
        var line = Ui.Label(w, box.Transform, DirectorController.DialogueTextName, "", new Vector2(340, 578), new Vector2(760, 100), 26, Color.White, TextAnchor.UpperLeft);
        var speaker = box.AddComponent<ChangingImage>(s =>
        {
            s.image = portrait;
            s.nameText = name;
            s.Player = SpriteNames.PortraitCommander;
            s.Maila = SpriteNames.PortraitYolenne;
            s.Gaurd = SpriteNames.PortraitGuard;
            s.King = SpriteNames.PortraitEmperor;
            s.Soldier = SpriteNames.PortraitSoldier;
            s.Ostavia = SpriteNames.PortraitOstavia;
        });
        // letterbox bars, so the cutscene reads as one
        Ui.Panel(w, box.Transform, "BarTop", Color.Black, new Vector2(0, 0), new Vector2(1280, 60)).RaycastTarget = false;

        var cam = ctx.CreateObject("CutsceneCamera");
        cam.AddComponent<Camera>(k => { k.Depth = 3f; k.FieldOfView = 50f; k.FarClip = 120f; });

        var directorGo = ctx.CreateObject("DirectorController");
        var director = directorGo.AddComponent<DirectorController>(d => d.gamecontroller = c);
        // on the dialogue box, so it shows only while a cutscene runs
        var skip = Ui.Button(w, box.Transform, "SkipButton", "K  Skip", new Vector2(1120, 70), new Vector2(140, 50), director.SkipScene, Ui.ButtonAltColor, 22).GameObject;
        director.skipb = skip;

        var revertGo = ctx.CreateObject("RevertToGame");
        var revert = revertGo.AddComponent<RevertToGame>(r =>
        {
            r.gameObjectToShow = new[] { hud };
            r.gameObjectToHide = new[] { box, cam };
            r.text = line;
        });
        // the scene starts on its gameplay side; a cutscene switches it over
        box.SetActive(false);
        cam.SetActive(false);
        return new CutsceneKit { Box = box, Line = line, Speaker = speaker, Director = director, Revert = revert, Camera = cam, SkipButton = skip };
    }

    /// <summary>A cutscene that opens on the cutscene side and returns to play (then runs <paramref name="atEnd"/>) after <paramref name="seconds"/>.</summary>
    public (Cutscene Scene, SignalTrack Signals, CameraShotTrack Shots) Create(SceneBuildContext ctx, string name, float seconds, Action? atEnd = null)
    {
        var scene = ctx.CreateObject(name).AddComponent<Cutscene>();
        var signals = scene.AddTrack(new SignalTrack());
        var shots = scene.AddTrack(new CameraShotTrack { Camera = Camera.Transform });
        signals.At(0f).AddListener(() =>
        {
            Director.Currentcutscenes = scene;
            Revert.BackToScne();
        });
        signals.At(seconds).AddListener(() =>
        {
            if (Revert.GameObject.ActiveSelf) Revert.BackToGamePlay();
            else Revert.GameObject.SetActive(true);
            atEnd?.Invoke();
        });
        return (scene, signals, shots);
    }

    /// <summary>A line of dialogue at <paramref name="time"/>: the speaker's portrait and name, then the words.</summary>
    public void Say(SignalTrack signals, float time, Action<ChangingImage> speaker, string words)
        => signals.At(time).AddListener(() =>
        {
            speaker(Speaker);
            Line.GameObject.SetActive(true);
            Line.Content = words;
        });

    /// <summary>A camera point looking from <paramref name="from"/> at <paramref name="at"/>.</summary>
    public static Transform Shot(World w, string name, Vector3 from, Vector3 at)
    {
        var p = w.CreateObject(name);
        p.Transform.Position = from;
        p.Transform.Rotation = MathUtil.LookRotation(at - from);
        return p.Transform;
    }
}
