namespace VexaEngine;

/// <summary>Where a touching pair is in its life: new this step, still touching, or come apart.</summary>
internal enum ContactPhase { Began, Stays, Ended }
