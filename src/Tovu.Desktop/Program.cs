/*
 * Passes the command line to DesktopProgram.Run, whose result becomes the process exit code.
 */
using Tovu.Desktop;

return DesktopProgram.Run(args);
