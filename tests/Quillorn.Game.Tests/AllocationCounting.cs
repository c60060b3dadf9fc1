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
