namespace Game;

/// <summary>Scene-wide constants and the mode enumerations.</summary>
public static class Params
{
    /// <summary>Base rate of the fixed-rate loops: one step every 0.02 s.</summary>
    public const int FPS = 50;

    /// <summary>Control point at which the tutorial refills the airplane.</summary>
    public const int TUTORIAL_REFIL_AIRDROM_POINT_NUM = 0;

    /// <summary>World units to kilometres: 1 km = 1100 world units.</summary>
    public const float DISTANCE_SCALER = 0.0009090909f;

    public enum GameMode
    {
        Company = 0,
        Save = 1,
        Airfight = 2,
        AntiAirCraft = 3,
        Free = 4,
        Constructor = 5,
    }

    public enum CompanyMode
    {
        Null = 0,
        Tutorial = 1,
        Base = 2,
        Hardmode = 3,
        LevelSelection = 4,
    }

    /// <summary>Index into the six modifier flags of a flight.</summary>
    public enum GameModifierTypes
    {
        Gravitation = 0,
        JetFighter = 1,
        Skin = 2,
        AmmoInfinity = 3,
        NuclearBombs = 4,
        NotSaveRecord = 5,
    }

    /// <summary>The anti-aircraft missile: its speed, which the guns' lead points are worked out for.</summary>
    public static class Antiaircraft
    {
        /// <summary>World units per second.</summary>
        public const float missleSpeed = 55f;
        /// <summary>The speed squared.</summary>
        public const float missleSpeed_2 = 3025f;
    }

    public static class TagInfo
    {
        /// <summary>Tag of the player's airplane body.</summary>
        public const string airplane = "airplane";

        /// <summary>Tag of every other airplane.</summary>
        public const string otherPlanes = "additional_airplane";
    }
}
