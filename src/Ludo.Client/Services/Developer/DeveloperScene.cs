/*
 * Registers and builds a screen of server figures: a background, a title, a column of text lines
 * and two buttons. The registered callback asks for the session when the scene is built, so Build
 * must accept null. Build hands the labels, keyed by name, to a DeveloperSceneView, which fills
 * them as the session's events arrive and handles both buttons.
 */
using System.Numerics;

using Ludo.Client.Net.Realtime;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.Scenes;
using Ludo.Engine.UI;

namespace Ludo.Client.Services.Developer;

/// <summary>Builds the diagnostics scene "Developer": the game server's figures, the lobby counts and the measured ping.</summary>
public static class DeveloperScene
{
    public const string Name = "Developer";

    /// <summary>Registers the scene; <paramref name="session"/> is read each time it is built.</summary>
    public static void Register(SceneManager scenes, Func<ServerManager?> session)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(session);
        scenes.Register(Name, root => Build(root, session()));
    }

    public static DeveloperSceneView Build(Node root, ServerManager? session)
    {
        ArgumentNullException.ThrowIfNull(root);
        Node screen = root.AddChild("DeveloperScene").Stretch();
        UiKit.AddImage(screen, "Background", SpriteNames.Background, UiColours.Night).Node.Stretch();
        Label title = UiKit.AddLabel(screen, "Title", DeveloperTexts.Title, 72, Ludo.Engine.Colour.White, bold: true);
        title.Node.Place(new Vector2(0.5f, 0f), new Vector2(900, 110), new Vector2(0, 80));
        // DeveloperSceneView looks its labels up by these exact names and throws on an absent one,
        // so rename them in both places. Array order is the order down the screen.
        string[] names =
        [
            "serverText", "pingText", "heapMaxText", "heapFreeText", "heapSizeText", "heapUsedText", "jvmcpuText", "processorsText", "syscpuText",
            "roomsText", "usersText", "sysUsersText",
        ];
        var texts = new Dictionary<string, Label>();
        for (int i = 0; i < names.Length; i++)
        {
            Label line = UiKit.AddLabel(screen, names[i], "", 46, Ludo.Engine.Colour.White);
            line.HorizontalAlign = HorizontalAlign.Left;
            // Rows are 95 apart, so the first sits at 240 and the twelfth at 240 + 11 * 95 = 1285.
            line.Node.Place(new Vector2(0.5f, 0f), new Vector2(880, 80), new Vector2(0, 240 + (i * 95)));
            texts[names[i]] = line;
        }

        Button refresh = UiKit.AddButton(screen, "HeapRefreshButton", DeveloperTexts.Refresh, "Blue", new Vector2(400, 140));
        refresh.Node.Place(new Vector2(0.5f, 1f), new Vector2(400, 140), new Vector2(-220, -160));
        Button close = UiKit.AddButton(screen, "DeveloperCloseButton", DeveloperTexts.Close, "Grey", new Vector2(400, 140));
        close.Node.Place(new Vector2(0.5f, 1f), new Vector2(400, 140), new Vector2(220, -160));
        // Created once the dictionary is full, because the view writes to serverText in its
        // OnCreated.
        var view = screen.AddBehaviour(new DeveloperSceneView(session, texts));
        refresh.Clicked += view.heapMemory;
        close.Clicked += view.close;
        return view;
    }
}
