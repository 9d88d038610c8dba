using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Engine.UI;

using Microsoft.Extensions.DependencyInjection;

using SkiaSharp;

namespace Ludo.Client.Tests.Cashier;

/// <summary>What the money screens' tests need beside the lobby: prizes won, a picture to pick, and the message shown.</summary>
internal static class CashierHarness
{
    private static int s_prizes;

    /// <summary>Credits the signed-in player with a prize of <paramref name="rupees"/>, as a settled match does, then refreshes the wallet.</summary>
    public static async Task WinAsync(this LobbyHarness client, decimal rupees)
    {
        LudoData data = client.Backend.Services.GetRequiredService<LudoData>();
        long player = await client.PlayerIdAsync();
        long paise = Money.ToPaise(rupees);
        await data.Ledger.PostAsync(new LedgerPosting("test-prize:" + Interlocked.Increment(ref s_prizes), "escrow-settle", "Prize",
            [new(LedgerAccount.House, -paise), new(LedgerAccount.Player(player, LedgerAccountKind.Winnings), paise)]));
        bool refreshed = false;
        client.Api.refreshWallet(_ => refreshed = true);
        await client.RunUntilAsync(() => refreshed, "the wallet after the prize");
    }

    /// <summary>The signed-in player's id at the service.</summary>
    public static async Task<long> PlayerIdAsync(this LobbyHarness client)
    {
        LudoData data = client.Backend.Services.GetRequiredService<LudoData>();
        return (await data.Tokens.ValidateAsync(client.Host.Preferences.GetString(Ludo.Client.Model.Constants.PKeys.ACCESS_TOKEN)))!.Value;
    }

    /// <summary>A PNG of a card-sized picture in a temp file.</summary>
    public static string PictureFile()
    {
        string path = Path.Combine(Path.GetTempPath(), "ludo-pan-" + Guid.NewGuid().ToString("N") + ".png");
        using var bitmap = new SKBitmap(400, 260);
        bitmap.Erase(SKColors.SteelBlue);
        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
        return path;
    }

    /// <summary>Steps until a message shows, returns it and closes the panel.</summary>
    public static async Task<string> MessageAsync(this LobbyHarness client, string what)
    {
        await client.RunUntilAsync(() => client.ShownMessage() is not null && LoaderView.On(client.Host.Stage)?.IsShowing != true, what);
        string shown = client.ShownMessage()!;
        MessageView.On(client.Host.Stage)!.hide();
        await client.RunUntilAsync(() => client.ShownMessage() is null, "the message panel to close");
        return shown;
    }

    /// <summary>Empties the field <paramref name="name"/> and types <paramref name="text"/> into it.</summary>
    public static void Fill(this LobbyHarness client, string name, string text)
    {
        client.Host.Find<InputField>(name).Text = string.Empty;
        client.Host.TypeInto(name, text);
    }
}
