/*
 * Computes one value per vertex as the minimum over all lights, starting from 1, so with no lights
 * every result stays 1. Radii and Forces need an entry for each light, and Result one for each
 * vertex.
 */
using System.Numerics;
using Lumberlight.Engine.Jobs;

namespace Lumberlight.Benchmarks.Jobs;

/// <summary>A fog-cell-sized job: every vertex against every light, the plain scalar formula.</summary>
internal struct CellJob : IJob
{
    public NativeArray<Vector3> Vertices;
    public NativeArray<Vector3> Lights;
    public NativeArray<float> Radii;
    public NativeArray<float> Forces;
    public NativeArray<float> Result;

    public readonly void Execute()
    {
        var vertices = Vertices.AsReadOnlySpan();
        var result = Result.AsSpan();
        result.Fill(1f);
        for (var i = 0; i < Lights.Length; i++)
        {
            var light = Lights[i];
            var force = Forces[i];
            var radius2 = Radii[i] * Radii[i];
            for (var j = 0; j < vertices.Length; j++)
            {
                var dx = vertices[j].X - light.X;
                var dy = vertices[j].Y;
                var dz = vertices[j].Z - light.Z;
                // With force 1 and radius 2, a squared distance of 3 gives (3 - 1) / 4 = 0.5,
                // while 5 or more leaves the starting 1.
                var a = (((dx * dx) + (dy * dy) + (dz * dz)) / force - 1f) / radius2;
                result[j] = result[j] < a ? result[j] : a;
            }
        }
    }
}
