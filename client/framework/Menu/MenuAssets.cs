/*
 * Gives the menu's code one shared set of channels and variables, so that whoever raises a channel
 * and whoever listens to it meet on the same instance. Current asks the running engine's context
 * for the set and hands it a factory, the one caller of the private constructor. The constructor
 * names each asset and attaches the variables' change channels before the set can be read.
 */
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;

namespace Vallorin.Menu;

/// <summary>The main menu's shared data assets, made once per engine: its presentation channels, its panels' channels and the settings it shows.</summary>
public sealed class MenuAssets
{
    private MenuAssets()
    {
        activatePresentation = DataAsset.CreateInstance<MainMenuPresentationDataEventChannel>("activateMainMenuPresentation");
        deactivatePresentation = DataAsset.CreateInstance<MainMenuPresentationDataEventChannel>("deActivateMainMenuPresentation");
        openSettings = DataAsset.CreateInstance<VoidEventChannel>("openSettings");
        openAbout = DataAsset.CreateInstance<VoidEventChannel>("openAbout");
        onRequestToShowBetaInfoMenu = DataAsset.CreateInstance<VoidEventChannel>("onRequestToShowBetaInfoMenu");
        isSoundEnabled = Setting("isSoundEnabled");
        isMusicEnabled = Setting("isMusicEnabled");
        friendCount = DataAsset.CreateInstance<IntVariable>("friendCount");
        // The count gets its change channel here because it skips Setting, and with it the
        // persistence flags the two switches receive.
        friendCount.OnChangedEventChannel = DataAsset.CreateInstance<VoidEventChannel>("friendCountChanged");
    }

    public MainMenuPresentationDataEventChannel activatePresentation { get; }
    public MainMenuPresentationDataEventChannel deactivatePresentation { get; }
    public VoidEventChannel openSettings { get; }
    public VoidEventChannel openAbout { get; }
    public VoidEventChannel onRequestToShowBetaInfoMenu { get; }
    public BoolVariable isSoundEnabled { get; }
    public BoolVariable isMusicEnabled { get; }
    public IntVariable friendCount { get; }

    public static MenuAssets Current => Engine.Engine.Current.Context.Get(() => new MenuAssets());

    /// <summary>An on-by-default setting kept in the profile's store.</summary>
    private static BoolVariable Setting(string name)
    {
        var flag = DataAsset.CreateInstance<BoolVariable>(name);
        flag.shouldPersist = true;
        flag.defaultPersistentValue = true;
        flag.shouldResetWhenSessionEnds = false;
        // The channel's name derives from the setting's: "isSoundEnabled" gets
        // "isSoundEnabledChanged".
        flag.OnChangedEventChannel = DataAsset.CreateInstance<VoidEventChannel>(name + "Changed");
        return flag;
    }
}
