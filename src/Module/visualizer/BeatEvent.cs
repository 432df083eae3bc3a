namespace Quirelle.Module.Visualizer;

/// <summary>The callbacks that every beat of any listener of a flavour calls (no code of the module subscribes).</summary>
public delegate void BeatEvent();
