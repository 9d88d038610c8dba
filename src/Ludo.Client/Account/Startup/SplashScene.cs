/*
 * Builds the splash screen's node tree and hands its moving parts to a SplashView, which does the
 * start-up work. Register stores a builder under the scene's name, and that builder calls the
 * context function and then Build. Build lays out the picture and texts, gets the turning board
 * from AddTurningColours, and attaches the view last, once the slider and board it needs exist.
 */
using System.Numerics;

using Ludo.Client.Model;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.Tweens;
using Ludo.Engine.UI;

namespace Ludo.Client.Account.Startup;

/// <summary>Builds the splash scene "SplashScreen": the logo over a slowly turning board of colours, the version and the progress bar.</summary>
public static class SplashScene
{
    /// <summary>
    /// SplashView writes the same constant to the preferences as the last scene, so both must keep
    /// using it.
    /// </summary>
    public const string Name = Constants.Scene.SPLASH_SCENE;

    /// <summary>
    /// The index in this array picks the corner in AddTurningColours, so reordering the colours
    /// moves them on the board.
    /// </summary>
    private static readonly Colour[] s_tokenColours = [UiColours.PlayerRed, UiColours.PlayerGreen, UiColours.PlayerYellow, UiColours.PlayerBlue];

    /// <summary>Registers the scene; <paramref name="context"/> is read each time it is built.</summary>
    public static void Register(SceneManager scenes, Func<SplashContext> context)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(context);
        scenes.Register(Name, root => Build(root, context()));
    }

    public static SplashView Build(Node root, SplashContext context)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(context);
        Node splash = root.AddChild("Splash").Stretch();
        UiKit.AddImage(splash, "Background", SpriteNames.Background, UiColours.Night).Node.Stretch();
        Image video = AddTurningColours(splash);

        Label logo = UiKit.AddLabel(splash, "Logo", "Ludo", 190, UiColours.Gold, bold: true);
        logo.Node.Place(new Vector2(0.5f, 0f), new Vector2(960, 260), new Vector2(0, 1180));
        Label tagline = UiKit.AddLabel(splash, "Tagline", StartupTexts.Tagline, 52, Colour.White);
        tagline.Node.Place(new Vector2(0.5f, 0f), new Vector2(960, 80), new Vector2(0, 1440));

        Node bar = splash.AddChild("zentaroAnimSlider").Place(new Vector2(0.5f, 1f), new Vector2(820, 36), new Vector2(0, -250));
        // Players can't drag the bar; SplashView.Update moves its value towards the share of
        // start-up work done.
        Slider slider = bar.AddBehaviour(new Slider
        {
            Interactable = false,
            TrackColour = UiColours.Backdrop,
            FillColour = UiColours.Gold,
            HandleColour = Colour.White,
        });
        Label loading = UiKit.AddLabel(splash, "LoadingText", StartupTexts.Loading, 40, Colour.White);
        loading.Node.Place(new Vector2(0.5f, 1f), new Vector2(820, 60), new Vector2(0, -170));
        Label version = UiKit.AddLabel(splash, "VersionText", "v" + context.AppVersion, 34, Colour.White.WithAlpha(0.7f));
        version.Node.Place(new Vector2(0.5f, 1f), new Vector2(600, 50), new Vector2(0, -80));

        SceneDialogs.AddTo(root);
        // The initializer fills these properties before AddBehaviour receives the view, whose
        // OnEnabled already reads Context.
        return splash.AddBehaviour(new SplashView { Context = context, zentaroAnimSlider = slider, videoObject = video });
    }

    /// <summary>Four token-coloured quarters turning slowly: the splash's moving picture.</summary>
    private static Image AddTurningColours(Node parent)
    {
        Image board = UiKit.AddImage(parent, "videoObject", SpriteNames.RoundRect, Colour.White.WithAlpha(0.12f));
        // 360 is half the board's 720, so with the centred pivot the board spans 300 to 1020,
        // above the logo's 1180.
        board.Node.Place(new Vector2(0.5f, 0f), new Vector2(720), new Vector2(0, 300 + 360));
        board.Node.Pivot = new Vector2(0.5f);
        for (int i = 0; i < s_tokenColours.Length; i++)
        {
            Image quarter = UiKit.AddImage(board.Node, "Quarter" + i, SpriteNames.Circle, s_tokenColours[i]);
            // Indices 0 to 3 give (0.28, 0.28), (0.72, 0.28), (0.72, 0.72) and (0.28, 0.72), so
            // the colours go round the board instead of zigzagging.
            var corner = new Vector2(i % 3 == 0 ? 0.28f : 0.72f, i < 2 ? 0.28f : 0.72f);
            quarter.Node.Place(corner, new Vector2(280));
            quarter.Node.Pivot = new Vector2(0.5f);
            quarter.Node.AddChild("Token").Place(new Vector2(0.5f, 0.5f), new Vector2(140))
                .AddBehaviour(new Image { SpriteName = SpriteNames.Circle, Tint = Colour.White });
        }

        // A full turn ends where it began and the speed is constant, so restarting the loop shows
        // no jump. The quarters are the board's children and turn with it.
        var turn = Tween.FloatTo(() => board.Node.Rotation, v => board.Node.Rotation = v, 360f, 12, Ease.Linear);
        turn.SetLoops(-1, LoopMode.Restart);
        board.Node.Tweens.Start(turn);
        return board;
    }
}
