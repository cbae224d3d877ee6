using PetHost.Engine.Device.Java;

namespace PetHost.Host.Device.Ads;

/// <summary>The network's ad unit description: code, accepted image size, reward, user, extra, express flag and video option.</summary>
internal static class AdSlot
{
    public static JavaObject Create(JavaArguments args)
    {
        args.ExpectCount(9);
        var code = args.Get<string>(0);
        if (code.Length == 0)
        {
            throw new ArgumentException("an ad unit needs a code");
        }

        var width = args.Get<int>(1);
        var height = args.Get<int>(2);
        var rewardName = args.Get<string>(3);
        var rewardAmount = args.Get<int>(4);
        var userId = args.Get<string>(5);
        var mediaExtra = args.Get<string>(6);
        var express = args.Get<bool>(7);
        args.Get<JavaObject>(8); // the manager's video option: checked, the simulated videos need no options
        return new JavaObject(SimulatedAdNetwork.AdSlotClass)
            .DefineMethod("getCodeId", _ => code)
            .DefineMethod("getImgAcceptedWidth", _ => width)
            .DefineMethod("getImgAcceptedHeight", _ => height)
            .DefineMethod("getRewardName", _ => rewardName)
            .DefineMethod("getRewardAmount", _ => rewardAmount)
            .DefineMethod("getUserID", _ => userId)
            .DefineMethod("getMediaExtra", _ => mediaExtra)
            .DefineMethod("isExpressAd", _ => express);
    }
}
