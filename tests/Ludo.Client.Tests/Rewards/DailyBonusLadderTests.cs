using Ludo.Client.Cashier;
using Ludo.Client.Rewards.DailyBonus;
using Ludo.Client.Tests.Lobby;
using Ludo.Engine;

namespace Ludo.Client.Tests.Rewards;

/// <summary>How the ladder reads an offer: which day it highlights, which id a claim sends, and the day text past the seventh day.</summary>
public sealed class DailyBonusLadderTests
{
    private static BonusResponce Offer(int day, params string[] names) => new()
    {
        day = day,
        list = names.Select((name, i) => new Bonus { name = name, id = 100 + i, cash = i + 1 }).ToList(),
    };

    private static readonly string[] Week = ["Day 1", "Day 2", "Day 3", "Day 4", "Day 5", "Day 6", "Day 7"];

    public static TheoryData<BonusResponce, int, int, string, string> Cases => new()
    {
        // offer, highlighted item (-1 for none), id claimed, day text, first chips text
        { Offer(3, Week), 2, 102, "", "+1" },
        { Offer(9, Week), 6, 106, "Day 9", "+1" },
        { Offer(1, ["Bonus", .. Week]), 0, 101, "", "+2" },
        { Offer(5, "Day 1", "Day 2"), -1, 0, "", "+1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_ladder_highlights_todays_step_and_claims_its_id(BonusResponce offer, int highlighted, int id, string dayText, string first)
    {
        using var lobby = new OfflineLobby();
        DailyBonusView ladder = DailyBonusView.show(WalletContext.Of(lobby.Lobby))!;

        ladder.Fill(offer);

        Assert.Equal(
            Enumerable.Range(0, DailyBonusView.Days).Select(i => i == highlighted ? Colour.White : DailyBonusView.OtherDay),
            ladder.panels.Select(panel => panel.Tint));
        Assert.Equal((id, dayText, first), (ladder.todayId, ladder.dayText.Text, ladder.chipsTexts[0].Text));
    }
}
