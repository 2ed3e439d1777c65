using Clearway.Report;

return ReportCommandLine.Run(args);
