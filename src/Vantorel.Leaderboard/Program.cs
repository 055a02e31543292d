using Vantorel.Leaderboard;

try
{
    await using var app = await LeaderboardApp.CreateAsync(args);
    try
    {
        await app.StartAsync();
    }
    catch (IOException e)
    {
        // An address in use or not of this machine.
        throw new SettingsException("urls: cannot listen: " + e.Message);
    }
    await app.WaitForShutdownAsync();
    return 0;
}
catch (SettingsException e)
{
    await Console.Error.WriteLineAsync("vantorel-leaderboard: " + e.Message);
    return 2;
}
