using Vantorel.Leaderboard;

try
{
    await using var app = await LeaderboardApp.CreateAsync(args);
    await app.RunAsync();
    return 0;
}
catch (SettingsException e)
{
    await Console.Error.WriteLineAsync("vantorel-leaderboard: " + e.Message);
    return 2;
}
