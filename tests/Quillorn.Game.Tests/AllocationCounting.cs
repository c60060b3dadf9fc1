namespace Quillorn.Game.Tests;

/// <summary>
/// Tests that count the bytes a stretch of frames allocates run one at a time, after the others:
/// another test's garbage could start a collection in the middle of the count (see <see cref="AllocationWindow"/>).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounting
{
    public const string Name = "allocation counting";
}

/// <summary>
/// Tests that read back the diagnostic log file run alone, after the others: every game another test
/// boots has its own log controller, and the log's file and stack-trace switch are process-wide, so a
/// line logged by a parallel test could land, with its stack, in the file being checked.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLog
{
    public const string Name = "process log";
}
