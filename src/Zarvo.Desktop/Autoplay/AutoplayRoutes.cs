using Zarvo.Engine;
using Zarvo.Game.Replays;
using Zarvo.Game.Ads;
using Zarvo.Game.Content;
using Zarvo.Game.Frame;
using Zarvo.Game.Gift;
using Zarvo.Game.UI;

namespace Zarvo.Desktop.Autoplay;

/// <summary>
/// What the bot presses on each screen to get to the next match, the way a keen player would: it takes the
/// continue offer's video, buys the cheapest ball it can afford on its way through home, and takes the result
/// screen's stars-for-video offer once per result, and takes the free gift whenever it is offered (the free spin, then
/// one try at the video spin). While a video plays it touches nothing (the overlay's close
/// button would decline it).
/// </summary>
internal static class AutoplayRoutes
{
    public static void Gameplay(AutoplayBot bot)
    {
        if (RewardedVideoManager.IsBusy) return;
        if (NoVideoDialog.IsShown)
        {
            bot.PressButton(Dialog<NoVideoDialog>()?.okButton);
            return;
        }
        if (ContinueDialog.IsShown)
        {
            bot.PressButton(Dialog<ContinueDialog>()?.showVideoButton);
            return;
        }
        bot.PlayMatch();
    }

    public static void Home(AutoplayBot bot)
    {
        if (RewardedVideoManager.IsBusy) return;
        var widget = ScreenManager.instance is { } manager ? Screen<HomeScreen>(manager)?.GetComponentInChildren<FreeGiftWidget>() : null;
        if (widget.IsAlive() && widget.CurrentState == FreeGiftWidget.State.Available && bot.PressButton(widget.button)) return;
        // A restless player sometimes looks at the collection on the way.
        var detour = bot.Restless?.TakesDetour(bot) == true;
        bot.PressButton(CheapestAffordableBall() is not null || detour ? "CustomizeButton" : "PlayButton");
    }

    /// <summary>The free spin, then one try at the video spin, then back home; never while the wheel turns.</summary>
    public static void FreeGift(AutoplayBot bot)
    {
        if (RewardedVideoManager.IsBusy) return;
        if (FortuneBallUnlockedDialog.IsShown)
        {
            bot.PressButton(Dialog<FortuneBallUnlockedDialog>()?.okButton);
            return;
        }
        if (NoVideoDialog.IsShown)
        {
            bot.PressButton(Dialog<NoVideoDialog>()?.okButton);
            return;
        }
        if (ScreenManager.instance is not { } manager || Screen<FreeGiftScreen>(manager) is not { } screen) return;
        if (screen.fortuneWheel.IsAlive() && screen.fortuneWheel.IsWorking) return;
        switch (screen.CurrentState)
        {
            case FreeGiftScreen.State.FreeSpin:
                bot.PressButton(screen.freeSpinButton);
                return;
            case FreeGiftScreen.State.VideoSpin when bot.GiftVideoTriedOnVisit != bot.ScreenVisit:
                if (bot.PressButton(screen.videoSpinButton)) bot.GiftVideoTriedOnVisit = bot.ScreenVisit;
                return;
            case FreeGiftScreen.State.WaitingForAds:
                return;
            default:
                bot.PressButton(screen.backButton);
                return;
        }
    }

    public static void Customize(AutoplayBot bot)
    {
        // A purchase asks first and ends with the new ball shown: yes, and on.
        if (BuyBallDialog.IsShown)
        {
            bot.PressButton(BuyBallDialog.BuyButton);
            return;
        }
        if (FortuneBallUnlockedDialog.IsShown)
        {
            bot.PressButton(Dialog<FortuneBallUnlockedDialog>()?.okButton);
            return;
        }
        var wanted = CheapestAffordableBall();
        if (wanted is not null)
        {
            foreach (var node in AbstractBallNode.ActiveNodes)
            {
                if (node.IsAlive() && node.Content?.GetContentId() == wanted.GetContentId())
                {
                    bot.PressButton(node.button);
                    return;
                }
            }
        }
        bot.PressButton("BackButton");
    }

    public static void Result(AutoplayBot bot)
    {
        if (RewardedVideoManager.IsBusy) return;
        if (NoVideoDialog.IsShown)
        {
            bot.PressButton(Dialog<NoVideoDialog>()?.okButton);
            return;
        }
        var result = ScreenManager.instance is { } manager ? Screen<ResultScreen>(manager) : null;
        var gift = result?.freeGiftButton;
        if (gift.IsAlive() && gift.IsActiveAndEnabled && gift.Interactable && bot.PressButton(gift)) return;
        var offer = result?.rewardedVideoButton;
        if (bot.OfferTakenOnVisit != bot.ScreenVisit && offer.IsAlive() && offer.IsActiveAndEnabled && offer.Interactable)
        {
            if (bot.PressButton(offer)) bot.OfferTakenOnVisit = bot.ScreenVisit;
            return;
        }
        if (bot.WatchesReplays && MatchRecorder.instance?.LastReplay is { } last && !ReferenceEquals(last, bot.WatchedReplay) && result is not null
            && result.GetComponentsInChildren<ReplayButton>() is [{ button: { } replay }, ..] && replay.IsActiveAndEnabled)
        {
            if (bot.PressButton(replay)) bot.WatchedReplay = last;
            return;
        }
        if (bot.Restless?.TakesDetour(bot) == true && result?.homescreenButton is { } home && bot.PressButton(home)) return;
        bot.PressButton("RetryButton");
    }

    /// <summary>The cheapest stars ball still locked whose price the player has, or null.</summary>
    public static UnlockableContent? CheapestAffordableBall()
    {
        var database = ContentDatabase.instance;
        if (database is null) return null;
        UnlockableContent? best = null;
        var bestPrice = int.MaxValue;
        foreach (var item in database.GetAllContentByLockType<StarsContentLock>())
        {
            if (item.Lock is not StarsContentLock stars || !item.IsLocked || !stars.CanUnlock) continue;
            if (stars.Price < bestPrice)
            {
                best = item;
                bestPrice = stars.Price;
            }
        }
        return best;
    }

    internal static T? Dialog<T>() where T : DialogBehaviour
    {
        if (ScreenManager.instance is not { } manager) return null;
        foreach (var dialog in manager.dialogs)
        {
            if (dialog is T found && found.IsAlive()) return found;
        }
        return null;
    }

    internal static T? Screen<T>(ScreenManager manager) where T : ScreenBehaviour
    {
        foreach (var screen in manager.screens)
        {
            if (screen is T found && found.IsAlive()) return found;
        }
        return null;
    }
}
