using StarRing.Battle;
using StarRing.Effects;
using StarRing.Frame.Services;
using StarRing.Frame.Util;
using StarRing.Frame.Views;
using StarRing.Persistence;
using StarRing.Sdk.Ads;
using StarRing.Sdk.Store;
using StarRing.Services;

namespace StarRing.Frame;

/// <summary>
/// The statics the game itself holds (service instances, reserves, settings read once), so that a fresh game in
/// the same process starts from nothing, as the headless host does once per test. Every class that keeps state in
/// a static has an <c>internal static void Reset()</c>, called from the one list below: a reset reaches a class
/// whether or not this process touched it yet, and a static added without a place here fails the tests.
/// </summary>
public static class GameStatics
{
    private static readonly Action[] s_resets =
    [
        BuildSettings.Reset,
        GameHelper.CipherPair.Reset,
        Common.Reset,
        GameSounds.Reset,
        SingletonComponent<AnimationManager>.Reset,
        SingletonComponent<BannerAdManager>.Reset,
        SingletonComponent<GameManager>.Reset,
        SingletonComponent<ResourcesManager>.Reset,
        SingletonComponent<SceneObjectPool>.Reset,
        SingletonComponent<SoundManager>.Reset,
        SingletonComponent<TimerActionManager>.Reset,
        SingletonComponent<UIManager>.Reset,
        AdSdk.Reset,
        AdController.Reset,
        StoreSdk.Reset,
        StoreLoop.Reset,
        PlayTimeCompliance.Reset,
        RestNotice.Reset,
        MainThreadQueue.Reset,
        Screens.Display.Reset,
        ControlsHint.Reset,
        FadeInFadeOut.Reset,
        Dart.Reset,
        BattleCollections.Reset,
        bullet.Reset,
        AirRaids.Reset,
    ];

    /// <summary>The classes <see cref="ResetAll"/> resets, for the test that no static is left out.</summary>
    internal static IEnumerable<Type> ResetTypes => s_resets.Select(static reset => reset.Method.DeclaringType!);

    public static void ResetAll()
    {
        foreach (var reset in s_resets)
        {
            reset();
        }
    }
}
