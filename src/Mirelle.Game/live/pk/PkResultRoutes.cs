using System.Globalization;

namespace Mirelle.Game;

/// <summary>Review routes of the result and prize screens, opened over the hub with plausible data.</summary>
internal static class PkResultRoutes
{
    private const int Rival = 20003;

    private static int Arg(string arg, int fallback) =>
        int.TryParse(arg, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>Item ids of a suit, as duel picks for the winner to wear.</summary>
    private static int[] Picks(int people)
    {
        var row = GlobalExcelData.peopleExcelData.GetPeopleExcelItem(people);
        if (row == null) return [];
        var pairs = DressText.ParseOutfit(row.InitialDressUp, $"People row {people} InitialDressUp");
        return pairs.Skip(1).Select(p => p.Value).Where(v => v != -1).ToArray();
    }

    /// <summary>"pkend:win", "pkend:lose", "pkend:vipwin" or "pkend:viplose".</summary>
    [ReviewRoute("pkend")]
    private static void OpenEnd(string arg)
    {
        bool win = !arg.Contains("lose", StringComparison.Ordinal);
        if (arg.StartsWith("vip", StringComparison.Ordinal)) SubscriptionData.isVip = true;
        int player = Constants.PlayerCharacter;
        UiLiveEnd.Ins.SetShow(win, 35, win ? player : Rival, win ? Picks(30002) : Picks(Rival));
    }

    /// <summary>"gift" opens the box (the fans complete the first stage); "gift:bar" only moves the bar.</summary>
    [ReviewRoute("gift")]
    private static void OpenGift(string arg)
    {
        int add = arg == "bar" ? 30 : 70;
        PlayerData.Fans = 100 + add;
        UiGift.Ins.SetShow(PlayerData.Fans, add);
    }

    [ReviewRoute("pktip")]
    private static void OpenTip(string arg) => UiPKTip.Ins.SetShow();

    /// <summary>"prize:N" plays the gift effect of gift row N (default 4) with a banner and the comment ticker.</summary>
    [ReviewRoute("prize")]
    private static void OpenPrize(string arg)
    {
        var row = GlobalExcelData.giftExcelData.GetGiftExcelItem(Arg(arg, 4));
        UiSpeakToast.Ins.SetShow(1);
        if (row != null) UiPrizeShow.Ins.SetShow(row);
        UiLivePrize.Ins.SetShow("Luna", "3_100");
        UiLivePrize.Ins.SetShow("Mika", "12_100");
    }
}
