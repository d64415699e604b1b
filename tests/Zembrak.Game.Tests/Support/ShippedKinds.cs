using Zembrak.Game.Data;
using Zembrak.Game.Scenes;

namespace Zembrak.Game.Tests;

/// <summary>The shipped enemies.json, read once for the tests that build aircraft without a game.</summary>
internal static class ShippedKinds
{
    public static readonly string Path = System.IO.Path.Combine(AppContext.BaseDirectory, "data", EnemyTable.FileName);

    public static readonly EnemyTable Table = EnemyTable.Load(Path, EnemyForces.Parts);

    public static EnemyKind Fighter => Table["fighter"];

    public static EnemyKind Gunship => Table["gunship"];
}
