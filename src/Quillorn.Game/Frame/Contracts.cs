namespace Frame;

/// <summary>A controller that an <see cref="Initializer"/> starts explicitly, in sort order.</summary>
public interface IInitializableController
{
    /// <summary>Smaller starts first.</summary>
    short SortId { get; }

    /// <summary>True once the controller's scene object was disabled or destroyed; such a controller is never started.</summary>
    bool WasDestroyed { get; }

    void Initialize();
}

/// <summary>An object that owns fixed-rate loops, started and stopped together.</summary>
public interface IUpdatable
{
    void IStartUpdate();
    void IStopUpdate();
}
