using System.Runtime.CompilerServices;

// The tests read the renderer's and the UI drawer's tables of keys without opening a window.
[assembly: InternalsVisibleTo("RushLanes.Tests")]
[assembly: InternalsVisibleTo("RushLanes.Tests.Play")]
[assembly: InternalsVisibleTo("RushLanes.Tests.Parts")]
