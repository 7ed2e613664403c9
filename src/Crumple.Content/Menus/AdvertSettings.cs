using System.Reflection;
using Crumple.Game.Scenes;

namespace Crumple.Content.Menus;

/// <summary>
/// The advertising SDK's application key and interstitial unit of this build, set when building
/// (<c>dotnet build -p:AdvertAppKey=… -p:AdvertInterstitialUnit=…</c>); without them the manager's placeholders
/// stay, which it never hands to the SDK.
/// </summary>
public static class AdvertSettings
{
    public static string AppKey => Metadata("AdvertAppKey") ?? AdlumeInterstitialManager.PlaceholderAppKey;

    public static string InterstitialAdUnitId => Metadata("AdvertInterstitialUnit") ?? AdlumeInterstitialManager.PlaceholderAdUnitId;

    private static string? Metadata(string key)
    {
        foreach (var a in typeof(AdvertSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key && !string.IsNullOrWhiteSpace(a.Value)) return a.Value;
        return null;
    }
}
