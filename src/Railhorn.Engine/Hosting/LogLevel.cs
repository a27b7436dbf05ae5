/*
 * Severity stored with each log entry; Log.Write keeps and forwards all levels alike.
 */
namespace Railhorn.Engine.Hosting;

public enum LogLevel { Info, Warning, Error }
