// A child process for the crash-safety tests; filled in with the tests.
return 0;
