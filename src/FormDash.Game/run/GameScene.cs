using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Scene 1, the game: the progress store and the languages, the body with its forms and run controller,
/// the level templates, the camera and the canvases with every panel the run drives. The build yields its
/// progress so a background load shows it honestly.</summary>
public static class GameScene
{
    public const int Index = 1;
    public const string Name = "Game";

    /// <summary>The track-count setting when the record has none.</summary>
    public const int DefaultTrackCount = 6;

    public static IEnumerable<float> Build(Scene scene)
    {
        var runtime = scene.Runtime;
        scene.Background = Palette.Sky;

        var progress = scene.Create("Progress");
        var sl = progress.AddComponent(new SaveLoad(runtime.Random, runtime.Storage, runtime.Log, runtime.Device));
        var languages = progress.AddComponent(new Languages { Lang = Languages.Packaged() });
        yield return 0.1f;

        var body = BodyBuilder.Body(scene, out var forms);
        var mgs = body.AddComponent(new MainGameScript
        {
            sl = sl,
            language = languages,
            Forms = forms,
            DebugMode = runtime.DeveloperMode,
        });
        body.AddComponent(new DebugSwitch { MGS = mgs });
        body.GetComponent<BodyCharacter>()!.Run = mgs;
        var texts = body.AddComponent(new GameSceneTexts());
        yield return 0.2f;

        var pickups = new PickupTemplates();
        mgs.Coin = pickups.Coin;
        mgs.BigStar = pickups.BigStar;
        mgs.FirstTrack = TrackSets.FirstTrack();
        yield return 0.35f;
        mgs.AllTracks = TrackSets.AllTracks(pickups);
        yield return 0.6f;

        var camera = BodyBuilder.Camera(scene, body.Transform, mgs);
        TrackTrail.Build(scene, mgs, camera.Transform);
        Surroundings.Build(scene, camera.Transform, body.Transform, mgs.Tracks, camera.GetComponent<Camera>()!.Far);

        var hud = Ui.Canvas(scene, "Canvas", sortOrder: 0);
        HudPanels.Build(hud, mgs, texts);
        ControlPanelBuilder.Build(hud, mgs);
        LessonPanel.Build(scene, hud, mgs);
        mgs.Buttons = BoosterRow.Build(hud, mgs);
        BoosterRow.Catcher(body, mgs);
        yield return 0.8f;
        var cover = Ui.Canvas(scene, "Cover canvas", sortOrder: 100);
        RunPanels.Build(hud, cover, mgs, texts);
        ContinuePanels.Build(scene, hud, mgs, texts);
        var results = ResultPanelBuilder.Build(hud, mgs, texts);
        hud.AddComponent(new NoticeBand { Notices = [mgs.Down_panel, results] });
        KeyControls.Bind(scene, mgs);
        PausePanelBuilder.Build(scene, hud, mgs, texts);
        yield return 1f;
    }
}
