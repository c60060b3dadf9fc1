namespace Game.Airplane;

/// <summary>Airplane enumerations, the control type and the flight-model tuning groups.</summary>
public static class Params
{
    /// <summary>The airplane models, in hangar order.</summary>
    public enum AirplaneType
    {
        SPAD_S7 = 0,
        IL_2 = 1,
        BF109 = 2,
        PE2 = 3,
        JU88 = 4,
        FW190 = 5,
        B29 = 6,
        JetFight = 7,
    }

    /// <summary>The slot a component occupies on an airplane.</summary>
    public enum AirplaneTagName
    {
        Armor9 = -9, Armor8 = -8, Armor7 = -7, Armor6 = -6, Armor5 = -5, Armor4 = -4, Armor3 = -3, Armor2 = -2, Armor1 = -1,
        Null = 0,
        Engine0 = 1, Engine1 = 2, Engine2 = 3, Engine3 = 4,
        WingLeft = 5, WingRight = 6,
        RudderLeft = 7, RudderRight = 8,
        GearFront = 9,
        Pilot = 10,
        FuelTank = 11,
        Propeller0 = 12, Propeller1 = 13, Propeller2 = 14, Propeller3 = 15,
        ElevatorControl = 16,
        GunMachine0 = 17, GunMachine1 = 18, GunMachine2 = 19, GunMachine3 = 20,
        Canon0 = 21, Canon1 = 22, Canon2 = 23, Canon3 = 24,
    }

    /// <summary>Upgrades that are not a component slot.</summary>
    public enum AdditionalComponents
    {
        Null = 0,
        LightWeightMaterials = 1,
        BombType = 2,
        FuelTankVolume = 3,
        AmmunitionCount = 4,
    }

    public enum ControlType
    {
        Null = 0,
        Beginner = 1,
        Advanced = 2,
        Profi = 3,
    }

    /// <summary>How the player's airplane is steered; Advanced from program start.</summary>
    public static ControlType controltype = ControlType.Advanced;

    /// <summary>Squared speed at or below which an airplane counts as standing still.</summary>
    public const float sqrNullVelocity = 0.1f;

    /// <summary>Button event names sent by the flight controls.</summary>
    public static class Strings
    {
        public const string eventname_flaps = "flaps";
        public const string eventname_breaks = "breaks";
    }

    /// <summary>The atmosphere: one density for the whole scene, following the player's height.</summary>
    public static class Air
    {
        public const float maxHeight = 600f;
        public const float baseDencity = 0.04f;

        /// <summary>The player's height / maxHeight, written by the player's flight loop.</summary>
        public static float AttenuateRatio;

        /// <summary>0.04 at height 0 and below, falling linearly to 0 at 600 and above.</summary>
        public static float Dencity => baseDencity * (1f - Math.Clamp(AttenuateRatio, 0f, 1f));
    }

    /// <summary>Wing and pitch tuning.</summary>
    public static class Pitch
    {
        public static float ProfileAspect = 5.4f;
        public static float LiftingAspect = 0.2f;
        public static float PitchAngle = 40f;
        public const float zeroPitchAngle = 0.5f;
        public const float zeroInputAngle = 2.0f;

        public static class PID_Regulator
        {
            public static bool updatePerFrame = true;
            public static float Kp = 0.8f;
            public static float Ki;
            public static float Kd = 0.5f;
        }
    }

    /// <summary>Thrust and drag scale.</summary>
    public static class Forcer
    {
        public static float Aspect = 200f;
        public static float Drag_Aspect = 0.0054f;
    }
}
