namespace Vetrik.FoW;

/// <summary>The box on the ground outside which none of a frame's lights reaches (see <see cref="FogPlaneJob.ReachOf"/>).</summary>
internal readonly record struct ReachBox(double MinX, double MaxX, double MinZ, double MaxZ);
