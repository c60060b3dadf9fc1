namespace Game.Fight;

/// <summary>Kinds of ground target, counted separately in the kill statistics.</summary>
public enum EnemyTags
{
    Antiaircraft = 0,
    GunMachine = 1,
    Soldier = 2,
    Citizen = 3,
    Device = 4,
    Null = 5,
}
