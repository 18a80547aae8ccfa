namespace Game;

/// <summary>
/// Every fixed preference key of the game, in one place, so that a misspelled key cannot hide at a call
/// site: code writes <c>GameConstants.x</c>, never a literal. Per-object keys are set in the scene on the
/// components that own them (cash piles, queues, pads, stalls); only their field names live in code.
/// </summary>
public static class GameConstants
{
    // Head counts, the wallet, the treasure and the VIP, the sound switches, the tutorial's end and the park's flags.
    public const string peoplesCountOutSideParkPref = "PeoplesCountOutSidePark";
    public const string numberOfPeoplesInSideTheParkPref = "NumberOfPeoplesInSideThePark";
    public const string peoplesCountOutSideCoffeeShopPref = "PeoplesCountOutSideCoffeeShop";
    public const string peoplesCountOutSideResturantPref = "PeoplesCountOutSideResturant";
    public const string peoplesCountOutSideCinemaPref = "PeoplesCountOutSideCinema";
    public const string peoplesCountOutSideGymPref = "PeoplesCountOutSideGym";
    public const string peoplesCountOutSideElectronicsShopPref = "PeoplesCountOutSideElectronicsShop";
    public const string totalCashEarned = "TotalCashEarned";
    public const string cashTreasureBoxPref = "cashTreasureBox";
    public const string vipCustomerComingPref = "vipCustomerComing";
    public const string SoundsPref = "Sounds";
    public const string MusicsPref = "Musics";
    public const string RidesMusicsPref = "RidesMusics";
    public const string StreetArtistJokerCashPref = "StreetArtistJokerCash";
    public const string isTutorialCompleted = "isTutorialCompleted";
    public const string isAllridesUnlocked = "AllridesUnlocked";
    public const string StallIndexKey = "StallIndex";
    public const string IsScreenSwiped = "IsStringSwiped";

    // The tutorial's steps, the saved choices and the counters.
    public const string PlayerToVehicleTutorialPref = "PlayerToVehicleTutorialPref";
    public const string BusCashTutorialPref = "BusCashTutorialPref";
    public const string Ride1UnlockTriggerTutorialPref = "Ride1UnlockTriggerTutorialPref";
    public const string ParkOutSideEntryPointUnlockTrigger1TutorialPref = "ParkOutSideEntryPointUnlockTrigger1TutorialPref";
    public const string PersonGetInFromOutsideEntryPointTutorialPref = "PersonGetInFromOutsideEntryPointTutorialPref";
    public const string BringPersonFromBusPointTutorialPref = "BringPersonFromBusPointTutorialPref";
    public const string FirstOutsidePointOpen = "FirstOutsidePointOpen";
    public const string currentSelectedPlayer = "currentSelectedPlayer";
    public const string currentSelectedVehicle = "currentSelectedVehicle";
    public const string UsePlayerWalk = "UsePlayerWalk";
    public const string FirstTimeEntry = "FirstTimeEntry";
    public const string UnlockedRides = "UnlockedRides";
    public const string ReviewSubmitted = "ReviewSubmitted";

    /// <summary>Every fixed key above, for checks that no two share a value and that scene keys collide with none.</summary>
    public static readonly IReadOnlyList<string> AllKeys =
    [
        peoplesCountOutSideParkPref, numberOfPeoplesInSideTheParkPref, peoplesCountOutSideCoffeeShopPref,
        peoplesCountOutSideResturantPref, peoplesCountOutSideCinemaPref, peoplesCountOutSideGymPref,
        peoplesCountOutSideElectronicsShopPref, totalCashEarned, cashTreasureBoxPref, vipCustomerComingPref,
        SoundsPref, MusicsPref, RidesMusicsPref, StreetArtistJokerCashPref, isTutorialCompleted, isAllridesUnlocked,
        StallIndexKey, IsScreenSwiped,
        PlayerToVehicleTutorialPref, BusCashTutorialPref, Ride1UnlockTriggerTutorialPref,
        ParkOutSideEntryPointUnlockTrigger1TutorialPref, PersonGetInFromOutsideEntryPointTutorialPref,
        BringPersonFromBusPointTutorialPref, FirstOutsidePointOpen, currentSelectedPlayer, currentSelectedVehicle,
        UsePlayerWalk, FirstTimeEntry, UnlockedRides, ReviewSubmitted,
    ];

    /// <summary>The tutorial is finished once this key exists (it is only ever written as 1).</summary>
    public static bool TutorialDone(Engine.Prefs.IPreferences prefs) => prefs.GetInt(isTutorialCompleted) == 1;
}

/// <summary>Tags the game's triggers test for.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Vehicle = "Vehicle";
    public const string NPC = "NPC";
    // The player's tag while it pushes a stall's food trolley: only the supply point and restock triggers react.
    public const string IceCreamTransporter = "IceCreamTransporter";
    public const string CokeTransporter = "CokeTransporter";
    public const string BurgerTransporter = "BurgerTransporter";
    public const string CoconutTransporter = "CoconutTransporter";
    public const string DonutTransporter = "DonutTransporter";
    public const string CoffeeTransporter = "CoffeeTransporter";
    public const string TrafficCars = "TrafficCars";
    public const string Props = "Props";
    public const string Animal = "Animal";
    public const string AIPerson = "AIPerson";
}

/// <summary>The fixed analytics event names; scene-set names live on the components that send them.</summary>
public static class AnalyticsEvents
{
    public const string Game_Start = "Game_Start";
    public const string Player_Model_Rewarded = "Player_Model_Rewarded";
    public const string New_Skin_Video_Watched = "New_Skin_Video_Watched";
    public const string New_Tutorial_Started = "New_Tutorial_Started";
    public const string Video_Watched_For_Cash_Reward = "Video_Watched_For_Cash_Reward";
    public const string Video_Watched_For_Using_Hover_Board = "Video_Watched_For_Using_Hover_Board";
    public const string Active_Vehicle_From_More_Tourist_Panel = "Active_Vehicle_From_More_Tourist_Panel";
    public const string User_Watch_Video_For_Bus_Repair = "User_Watch_Video_For_Bus_Repair";
    public const string User_Do_Not_Watch_Video_For_Bus_Repair = "User_Do_Not_Watch_Video_For_Bus_Repair";
    public const string Passenger_Droped = "Passenger_Droped";
    public const string AIPerson_Park_Component_Not_found_BusStopPassengers = "AIPerson_Park_Component_Not_found_BusStopPassengers";
    public const string New_Tutorial_Completed = "New_Tutorial_Completed";
    public const string Active_Vehicle = "Active_Vehicle";
    public const string Rewarded_Ad_Not_Show_Internet = "Rewarded_Ad_Not_Show_Internet";
    public const string Rewarded_AD_Not_Avaliable_From_Server = "Rewarded_AD_Not_Avaliable_From_Server";
    public const string Interstitial_Ad_Not_Show_Internet = "Interstitial_Ad_Not_Show_Internet";
    public const string Interstitial_Ad_Not_Available_Server = "Interstitial_Ad_Not_Available_Server";
    public const string Interstitial_Ad_Failed_Available_Server = "Interstitial_Ad_Failed_Available_Server";
    public const string Rewarded_Ad_Failed_Available_Server = "Rewarded_Ad_Failed_Available_Server";
    public const string Banner_Ad_Not_Available = "Banner_Ad_Not_Available";
}
