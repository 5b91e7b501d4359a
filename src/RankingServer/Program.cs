// Passes the command line on and returns RunAsync's result as the process exit code.
return await Kestrel.RankingServer.RankingServerApp.RunAsync(args);
