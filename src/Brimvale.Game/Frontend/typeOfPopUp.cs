namespace Brimvale.Game.Frontend;

/// <summary>What the message pop-up says and which buttons it offers. Only passed between callers and the pop-up; never stored.</summary>
public enum typeOfPopUp
{
    rewardVideoCallBack,
    gunUnlockSuccessfully,
    none,
    insufficientCoins,
    bonus1Get,
    bonus2Get,
    bonus1Lock,
    bonus2lock,
    healthReward,
}
