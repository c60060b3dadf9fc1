namespace Game.Modes.Autopilot;

/// <summary>A mode's own flying for the scripted pilot: each step it either flies (true) or leaves the step to the route.</summary>
public interface IModePilot
{
    bool Fly(ScriptedPilot pilot);
}
