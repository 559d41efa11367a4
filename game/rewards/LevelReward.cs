namespace Morrowick.Game;

/// <summary>What one completed level paid: the coins, the multiplier where it ended, and the bank before and after.</summary>
public sealed record LevelReward(int Coins, int Multiplier, int Earned, int BankBefore, int Bank, int Stars, LevelRecord Before, LevelRecord After);
