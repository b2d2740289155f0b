using Brinefin.State;

namespace Brinefin.Catalogue;

/// <summary>A pearl price: its key in the configuration's "StoreData" and the game-state field that holds it.</summary>
public sealed record PG_Price(string Key, Func<PG_GameState, int> Get, Action<PG_GameState, int> Set);
