using System.Runtime.CompilerServices;

// The benchmark builds sample saves through the same internal helpers the tests use.
[assembly: InternalsVisibleTo("Quillorn.Bench")]
