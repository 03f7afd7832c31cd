using System.Runtime.CompilerServices;

// The settings tests hold a save in flight and count saves through the writer's internal members.
[assembly: InternalsVisibleTo("RushLanes.Tests")]
