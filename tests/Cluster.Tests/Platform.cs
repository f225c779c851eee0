// These tests start Debian's PostgreSQL, Redis and HAProxy programs.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]
