using System.Runtime.CompilerServices;

// The physics bench drives the wheel solver on a bare Jitter2 world to measure what the component layer adds.
[assembly: InternalsVisibleTo("Physics.Bench")]
// The engine bench sets the frame steps beside a bare loop of the same virtual calls.
[assembly: InternalsVisibleTo("Engine.Bench")]
