using Xunit;

// The engine keeps one running world per process, as a game does: every test that touches it is in the one
// collection of the assembly, and they take turns with it. Tests that only start the built program as a
// separate process name a collection of their own (see SeparateProcess) and run beside them. Each test project
// is a process with a world of its own, so the projects run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
