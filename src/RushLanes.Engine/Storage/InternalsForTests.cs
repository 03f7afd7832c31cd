using System.Runtime.CompilerServices;

// The settings tests hold a save in flight and count saves through the writer's internal members.
[assembly: InternalsVisibleTo("RushLanes.Tests")]
// The menu copy tests compare a woken menu with the copy kept of it as built.
[assembly: InternalsVisibleTo("RushLanes.Tests.Parts")]
