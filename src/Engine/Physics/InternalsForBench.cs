using System.Runtime.CompilerServices;

// The physics bench drives the wheel solver on a bare Jitter2 world to measure what the component layer adds.
[assembly: InternalsVisibleTo("Physics.Bench")]
